/*
 * Builds the script-command section of the command-line help as one block of text. Control names,
 * the file-size limit, the upper bounds of wait and frames, and the screenshot extension are read
 * from the types that own them, so renaming a control or changing a limit there carries through to
 * the help. The command words, argument order and remaining ranges are plain text here and have to
 * be kept in step by hand.
 */
using Cleargrid.Ads;
using Cleargrid.App.Automation;
using Cleargrid.Presentation;
using Cleargrid.SceneBuilders;

namespace Cleargrid.Desktop.CommandLine;

/// <summary>The short list of script commands that --help prints; the README has the long one.</summary>
public static class ScriptHelp
{
    /// <summary>
    /// The text is put together anew on each call and has no line break at its end, so the caller
    /// adds one if it needs it. The indentation of the closing quotes is cut from every line: keep
    /// new lines at least that deep, or the string does not compile. The size limit is divided down
    /// from bytes, so 4194304 would print as 4 MiB; the tray range 0-2, the corner (7, 7) and the
    /// key names are typed out.
    /// </summary>
    public static string Describe() => $"""
        Script commands (one a line, ended by LF, CRLF or CR; # starts a comment; at most {ScriptParser.MaxFileBytes / (1024 * 1024)} MiB):
          wait SECONDS | frames N      let game time or frames pass: SECONDS 0 to {WaitCommand.MaxSeconds}, N 0 to {FramesCommand.Max}
          down X Y | move X Y | up     raw pointer, canvas units (x right, y up, origin at the centre)
          drag I COL ROW               tray piece I (0-2) with its pick point (its grid's top-left cell)
                                       over board cell (COL, ROW): (0, 0) top left, (7, 7) bottom right
          tap NAME                     a control: {TutorialScene.SkipName}, {PopupContinueBuilder.WatchName}, {PopupContinueBuilder.CloseName}, {AdStage.CloseName},
                                       {PopupGameOverBuilder.NewGameName}, {SettingsPanelBuilder.OpenName}, {SettingsPanelBuilder.SoundName}, {SettingsPanelBuilder.MusicName}, {SettingsPanelBuilder.VibrationName}, {SettingsPanelBuilder.PatternsName}, {SettingsPanelBuilder.CloseName},
                                       {SettingsPanelBuilder.EffectsVolumeName}, {SettingsPanelBuilder.MusicVolumeName} (the volume sliders: a tap sets 50 %),
                                       {SettingsPanelBuilder.LessonsName} (the game's lessons again),
                                       {SettingsPanelBuilder.RestartName} (the game's new game; it asks first: {SettingsPanelBuilder.RestartYesName}, {SettingsPanelBuilder.RestartNoName}),
                                       {StatsPanelBuilder.OpenName} (the game's statistics), {StatsPanelBuilder.DailyName}, {StatsPanelBuilder.CopyName}, {StatsPanelBuilder.CloseName},
                                       {StatsPanelBuilder.ResetName} (it asks first: {StatsPanelBuilder.ResetYesName}, {StatsPanelBuilder.ResetNoName})
          key NAME                     a key: 1, 2, 3, left, right, up, down, enter, space, escape, f11
          pause | resume | quit        the app's notifications
          dump FILE                    the game state as JSON, now
          screenshot FILE              window only: the next frame as a PNG (FILE ends in {ScreenshotCommand.Extension})
        Commands wait for the first scene to load. A window stays open when its script ends, unless
        the script ends with quit. A dump or screenshot FILE must be a regular file (new or replaced)
        outside the data folder, in a folder that exists; any other is logged and skipped.
        """;
}
