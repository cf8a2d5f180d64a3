/*
 * Turns the settings file into a record the caller can use at once, whatever the file holds. Read
 * fetches the bytes and decodes them, then hands the text to Parse, which can also be called alone
 * with text from elsewhere. Parse judges the values one by one through Text, so a bad value costs
 * only itself, while a root that is not an object costs them all.
 */
using System.Text;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Serialization;
using Cleargrid.Engine.Storage;
using Cleargrid.Platform;
using Cleargrid.Platform.Advertising;
using Newtonsoft.Json.Linq;

namespace Cleargrid.App;

/// <summary>
/// The optional <see cref="FileName"/> in the data folder: the remote configuration's address and the production
/// advertising identifiers. A missing file means defaults; a bad one, or a bad value in it, a log line and defaults.
/// </summary>
public sealed record SettingsFile(Uri? RemoteConfigUrl, AdIdentifiers ProductionAds)
{
    public const string FileName = "settings.json";

    /// <summary>A settings file is a few lines; anything far larger is not one.</summary>
    public const int MaxBytes = 64 * 1024;

    public static readonly SettingsFile Defaults = new(null, AdIdentifiers.DefaultProduction);

    public static SettingsFile Read(string folder, ILog log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(folder, FileName);
        // No bytes with no problem falls back in silence; only a reported problem earns a log
        // line.
        if (PathKinds.ReadRegular(path, MaxBytes, out var problem) is not { } bytes)
        {
            if (problem is not null)
            {
                log.Error($"{path} {problem}; using the default settings");
            }

            return Defaults;
        }

        // Decoding keeps a leading byte order mark as a character, whatever the constructor flag
        // says, so it is trimmed before parsing.
        var text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetString(bytes).TrimStart('\uFEFF');
        return Parse(text, path, log);
    }

    /// <summary>The settings in <paramref name="text"/>; <paramref name="where"/> names it in log lines.</summary>
    public static SettingsFile Parse(string text, string where, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        // Valid JSON is not enough: `[1]` parses but has no named values, so it is refused too.
        if (!Json.TryRead<JToken>(text, out var token, out var error) || token is not JObject root)
        {
            log.Error($"{where} is not a JSON object{(error.Length > 0 ? $" ({error})" : "")}; using the default settings");
            return Defaults;
        }

        Uri? address = null;
        if (Text(root, "remoteConfigUrl", where, log) is { } url)
        {
            if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && HttpRemoteConfig.IsWebAddress(uri))
            {
                address = uri;
            }
            else
            {
                log.Error($"{where}: \"remoteConfigUrl\" is not an absolute http or https URL; no remote configuration address from it");
            }
        }

        var ads = AdIdentifiers.DefaultProduction;
        if (root["ads"] is { } adsToken)
        {
            if (adsToken is JObject adsObject)
            {
                // The arguments are evaluated before `ads` is reassigned, so each fallback is
                // still the default: `{"appId": "x"}` changes one identifier and keeps three.
                ads = new AdIdentifiers(
                    Text(adsObject, "appId", where, log) ?? ads.AppId,
                    Text(adsObject, "bannerUnit", where, log) ?? ads.BannerUnit,
                    Text(adsObject, "interstitialUnit", where, log) ?? ads.InterstitialUnit,
                    Text(adsObject, "rewardedUnit", where, log) ?? ads.RewardedUnit);
            }
            else
            {
                log.Error($"{where}: \"ads\" is not an object; using the default advertising identifiers");
            }
        }

        return new SettingsFile(address, ads);
    }

    private static string? Text(JObject owner, string name, string where, ILog log)
    {
        // Only an absent name is silent; an explicit JSON null is a token of its own and gets
        // logged below.
        if (owner[name] is not { } value)
        {
            return null;
        }

        // Trim serves the blank test only; the text is returned with its outer spaces.
        if (value.Type == JTokenType.String && ((string)value!).Trim().Length > 0)
        {
            return (string)value!;
        }

        log.Error($"{where}: \"{name}\" is not a text; its default is used");
        return null;
    }
}
