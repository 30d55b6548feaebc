/*
 * Supplies fixed help text as a compile-time constant, with no logic or state. Nothing in it is
 * interpolated, so the keys, variable names, file names and limits it quotes are hand-kept copies:
 * a change to the behaviour they describe needs the same edit here.
 */
namespace Quillmere.Desktop;

/// <summary>What --help prints after the options: the controls, the environment variables and the data files.</summary>
public static class HelpEpilog
{
    /// <summary>
    /// The closing quotes' eight-space indent is stripped from each line, so a non-blank line
    /// indented less will not compile; the blank line before them leaves one newline at the end.
    /// The frame-stats entry must agree with FrameStats: its variable name, SkipSeconds (1.0) and
    /// UncappedValue. There, any non-empty value turns the stats on, so 1 is only an example, while
    /// "uncapped" must match exactly, case included.
    /// </summary>
    public const string Text = """
        Controls:
          fly                 arrow keys, the left stick, or drag the on-screen joystick
          dash                Space or D, the gamepad's south button (A / cross) or d-pad up, or the DASH button
          ping                P, the gamepad's west button (X / square), or the ping button
          cloak               C, the gamepad's north button (Y / triangle), or the cloak button
          back / pause        Escape, or the gamepad's east button (B / circle) or Start
          restart the rescue  R, the gamepad's Select, or "Restart rescue" on the pause page
          take over           T or Enter, or a flying key; the gamepad's right shoulder (RB), the left stick or a flying button; "Take over", the joystick or DASH (while the pilot shows a way through)
          full screen         F11
          menus, pages        arrow keys, Enter or Space; d-pad or left stick, south button; or click the buttons
                              (arrows and stick move between a page's controls; the mouse stands in for touch)
          The keyboard flies with the arrows, not WASD: D, P and C are the tools. Every key and button can
          be changed under Settings, "Controls".

        Environment:
          QUILLMERE_DATA_DIR      the data folder when --data-dir is not given
          QUILLMERE_STARTUP_LOG   set to 1 to log the time from process start to the first drawn frame
          QUILLMERE_FRAME_STATS   set to 1 to print frames drawn, mean and 95th-percentile frame time and fps at
                                  exit (the first second left out); "uncapped" also lifts the 60 fps limit

        The data folder holds save.json, prefs.json, consent.json, controls.json (the keys and buttons chosen
        under Settings, "Controls") and window.json (the window's size and full-screen state, restored at the
        next start unless --size or --fullscreen is given), and replays/ with the last and the best run of
        each rescue (rescue-07-last.qmr, rescue-07-best.qmr); play one back with --replay FILE.

        """;
}
