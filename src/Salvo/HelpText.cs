/*
 * Builds the command-line help as plain text from string tables held in static fields. `Usage` is
 * computed once, when the class is initialised, while `Full` puts its text together anew on each
 * read, starting with `Usage` and then going section by section. Static initialisers run in
 * textual order, so `Options` has to stay above `Usage`, which reads it. A new row in `Options`
 * reaches both texts, but a new row in `BalanceOptions` reaches only `Full`, because the balance
 * form in `Usage` is a literal to be edited by hand. Ranges and defaults quoted in the rows are
 * also just text, so they must be kept in step with the code that applies them.
 */
using System.Text;

namespace Salvo;

/// <summary>
/// What <c>--help</c> prints: the usage line and one line for every option, both made from <see cref="Options"/>,
/// then the controls, the data folder and the exit codes. An option is added by adding its row.
/// </summary>
public static class HelpText
{
    /// <summary>Each option as the usage line shows it, and what it does in one line.</summary>
    public static readonly (string Syntax, string Meaning)[] Options =
    {
        ("--headless", "run without a window or audio; every frame steps --fixed-dt of game time, as fast as it goes"),
        ("--frames N", "quit cleanly after N frames"),
        ("--seed S", "seed the one random source, so a run with the same seed repeats exactly"),
        ("--data-dir DIR", "keep the player's data in DIR instead of the data folder below"),
        ("--content DIR", "read the content from DIR instead of the 'content' folder beside the executable"),
        ("--fixed-dt SECONDS", "step every frame by SECONDS (0.001 to 1/3; default 1/60 headless, the real frame time in the window)"),
        ("--report FILE", "write what the run did (frames, levels, stickmen, errors) to FILE as JSON at exit"),
        ("--windowed", "open in a window (the default)"),
        ("--fullscreen", "open fullscreen; F11 or Alt+Enter toggles it while playing"),
        ("--size WxH", "the window's size in pixels (default 1280x720)"),
        ("--screenshot FILE", "write frame --frames N as a PNG to FILE and quit"),
        ("--scene NAME", "start in scene NAME: 'Boot' (the game, the default) or 'showcase' (one of every drawn piece)"),
        ("--bot play|idle", "let the bot play (play), or only press Play and the panels' buttons (idle)"),
        ("--record FILE", "write the run's input to FILE, so it can be replayed exactly"),
        ("--replay FILE", "play a recording back in place of the keyboard, mouse, gamepad and bot"),
        ("--audio-out FILE.wav", "write the run's sound mix to FILE.wav (16-bit, 48 kHz stereo), headless too"),
        ("--verbose", "show every log line on the console, not only warnings and errors"),
        ("--help", "show this help and quit"),
        ("--version", "show the game's version and quit"),
    };

    /// <summary>
    /// One element is one printed line: `Full` indents it by two spaces and neither wraps nor pads
    /// it, so a long entry has to be split by hand.
    /// </summary>
    private static readonly string[] Controls =
    {
        "W A S D, the arrow keys, a gamepad's left stick, or press and drag with the mouse: run",
        "Enter or Space: press the focused button (Play, Next, Retry); Tab and Shift+Tab move the focus",
        "Escape or P: settings (pauses play); F11 or Alt+Enter: fullscreen; closing the window quits",
    };

    /// <summary>
    /// An element starting with three spaces continues the one above it; the spaces match the width
    /// of a one-digit code and its two-space gap, so the wrapped text lines up under `0  a clean
    /// run`. The signal codes are 128 plus the signal's number, as `QuitSignals.ExitCode` computes
    /// them: SIGHUP 128 + 1 = 129, SIGINT 128 + 2 = 130, SIGTERM 128 + 15 = 143.
    /// </summary>
    private static readonly string[] ExitCodes =
    {
        "0  a clean run",
        "1  the content cannot be played, the data folder cannot keep progress or is in use by another running game,",
        "   progress could not be stored (a full disk), a --report, --record or --audio-out file could not be written,",
        "   or no window can be opened",
        "2  a bad option or recording (named on one line, then the usage)",
        "3  the game stopped on an internal error (written to salvo.log)",
        "129, 130, 143  stopped by SIGHUP, SIGINT or SIGTERM: the frame is finished, the report written and the",
        "   recording and WAV file closed whole first; a second signal ends the game at once",
    };

    /// <summary>The balance runs' own options, which go with no option of a game.</summary>
    public static readonly (string Syntax, string Meaning)[] BalanceOptions =
    {
        ("--balance RUNS", "with --headless: play each level RUNS times with the bot and print one JSON line per level"),
        ("--levels A-B", "the level ids the balance runs cover (default: all)"),
        ("--loop K", "play the levels as in the K-th pass through the catalogue, with its harder rivals (default: 1)"),
        ("--jobs J", "worker threads for the balance runs (default: the machine's cores)"),
        ("--pilot play|idle", "who plays the balance runs: the play bot (play, the default) or a player who never steers (idle)"),
    };

    /// <summary>The usage line: every option in brackets, then the balance runs' form.</summary>
    public static string Usage { get; } = "usage: salvo " + string.Join(" ", Options.Select(o => $"[{o.Syntax}]")) +
        " | salvo --headless --balance RUNS [--levels A-B] [--loop K] [--jobs J] [--pilot play|idle] [--content DIR] [--fixed-dt SECONDS]";

    /// <summary>The whole help, one line per option.</summary>
    public static string Full
    {
        get
        {
            // Sections are separated by the empty `AppendLine()` that opens each heading, and the
            // text already ends in a line break, unlike `Usage`.
            var text = new StringBuilder();
            text.AppendLine(Usage).AppendLine().AppendLine("Options:");
            // The width is taken over both tables so that their second columns line up across the
            // two sections. The longest syntax now is `--audio-out FILE.wav` with 20 characters,
            // so `--help` gets 14 spaces of padding and each meaning starts after 2 + 20 + 2 = 24
            // characters. `Max` throws on an empty sequence, so at least one table needs a row.
            int width = Options.Concat(BalanceOptions).Max(o => o.Syntax.Length);
            foreach (var (syntax, meaning) in Options) text.AppendLine($"  {syntax.PadRight(width)}  {meaning}");
            text.AppendLine().AppendLine("Balance runs:");
            foreach (var (syntax, meaning) in BalanceOptions) text.AppendLine($"  {syntax.PadRight(width)}  {meaning}");
            text.AppendLine().AppendLine("Controls:");
            foreach (var line in Controls) text.AppendLine("  " + line);
            // These lines are literals, not table rows, so each carries its own two-space indent.
            text.AppendLine().AppendLine("Data folder:")
                .AppendLine("  --data-dir DIR, else $SALVO_DATA_DIR, else $XDG_DATA_HOME/salvo or ~/.local/share/salvo;")
                .AppendLine("  it holds prefs.json (progress and switches), salvo.log (this run's log, the last run's as salvo.log.1),")
                .AppendLine("  notifications.json, analytics.jsonl, and salvo.lock, locked while a game runs: a second game on the")
                .AppendLine("  folder exits 1");
            text.AppendLine().AppendLine("Exit codes:");
            foreach (var line in ExitCodes) text.AppendLine("  " + line);
            return text.ToString();
        }
    }
}
