using Newtonsoft.Json;

namespace Cleargrid.App.State;

/// <summary>What a run looks like at one moment, as automation and tests read it. Fields a scene does not have stay out.</summary>
public sealed class GameState
{
    public string? scene { get; set; }

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public int? score { get; set; }

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public int? highScore { get; set; }

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public int? comboCount { get; set; }

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public bool? isPlaying { get; set; }

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public int? tier { get; set; }

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public bool? waitForEffect { get; set; }

    /// <summary>The tutorial's current lesson, from 0; past the last one once all are done.</summary>
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public int? lesson { get; set; }

    /// <summary>The tutorial guide's drag for the current lesson; left out once every lesson is done.</summary>
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public GuideState? guide { get; set; }

    /// <summary>Eight rows from the top: '.' for an empty cell, else the block's colour index.</summary>
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public List<string>? board { get; set; }

    /// <summary>The three tray pieces, null where a piece has been used.</summary>
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public List<TrayPieceState?>? tray { get; set; }

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public Dictionary<string, bool>? popups { get; set; }

    /// <summary>The advertisement on screen: "none", "interstitial" or "rewarded".</summary>
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public string? ad { get; set; }

    /// <summary>The panel open over the scene: "none", "settings" or "stats".</summary>
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public string? panel { get; set; }

    /// <summary>The player's statistics over every game that ended with its result.</summary>
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public StatsState? stats { get; set; }

    /// <summary>The date of the daily game in play, as YYYY-MM-DD; null for the running game.</summary>
    [JsonProperty(NullValueHandling = NullValueHandling.Include)]
    public string? daily { get; set; }

    /// <summary>The player's settings: sound, music, vibration and patterns, each on or off.</summary>
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public Dictionary<string, bool>? settings { get; set; }
}
