using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Salvo.Bench;

/// <summary>
/// The start as a player meets it: the real executable opened in the window (a virtual screen under Xvfb) on a
/// fresh data folder with the shipped content, five times. From outside the process: the time from starting it
/// to its "Start-up: first frame" and "Start-up: menu" log lines (min, median, max). From inside: the breakdown
/// those lines carry (content, window, GL set-up, audio device, boot scene, font raster), medians; the runtime's
/// own start is the outside time of the first frame less the inside one.
/// </summary>
internal static partial class WindowStartupBench
{
    private const int Runs = 5;
    private const double FirstFrameGoalMs = 400;
    // After the first frame the boot scene waits its boot delay (content: 0.5 s shipped), the level loads and
    // its loading cover stays a second; all that the start may add is the level's load.
    private const double CoverMs = 1000, LevelLoadAllowanceMs = 100;

    [GeneratedRegex(@"^.*Start-up: (?<moment>[a-z ]+) at (?<at>[0-9.]+) ms(?: \((?<parts>.*)\))?$")]
    private static partial Regex Line();

    public static void Run(string? executable)
    {
        executable ??= Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Salvo.exe" : "Salvo");
        executable = Path.GetFullPath(executable);
        var work = Directory.CreateTempSubdirectory("salvo-startup-window-").FullName;
        try
        {
            var first = new List<double>();
            var menu = new List<double>();
            var parts = new Dictionary<string, List<double>>();
            for (int run = 0; run < Runs; run++)
            {
                var (outsideFirst, outsideMenu, inside) = Start(executable, Path.Combine(work, $"data{run}"));
                first.Add(outsideFirst);
                menu.Add(outsideMenu);
                inside["runtime start"] = outsideFirst - inside["first frame"];
                foreach (var (part, ms) in inside) (parts.TryGetValue(part, out var list) ? list : parts[part] = []).Add(ms);
            }
            var json = new StringBuilder();
            json.Append($"{{\"bench\":\"startup-window\",\"exe\":\"{Path.GetFileName(Path.GetDirectoryName(executable))}/{Path.GetFileName(executable)}\",\"runs\":{Runs}");
            json.Append($",\"first_frame_ms\":{Spread(first)},\"menu_ms\":{Spread(menu)}");
            var gaps = menu.Zip(first, (m, f) => m - f).ToList();
            json.Append($",\"menu_after_first_frame_ms\":{Spread(gaps)}");
            json.Append(",\"breakdown_median_ms\":{");
            json.Append(string.Join(",", parts.Where(p => p.Key is not ("first frame" or "menu")).Select(p => $"\"{p.Key}\":{Measure.F(Median(p.Value))}")));
            json.Append('}');
            double menuGoal = BootDelayMs(executable) + CoverMs + LevelLoadAllowanceMs;
            json.Append($",\"goal\":\"first frame within {FirstFrameGoalMs} ms; menu within {Measure.F(menuGoal)} ms after it (boot delay, level load, the cover's second)\"");
            json.Append($",\"met\":{(Median(first) <= FirstFrameGoalMs && Median(gaps) <= menuGoal ? "true" : "false")}}}");
            Console.WriteLine(json);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static string Spread(List<double> values) =>
        $"{{\"min\":{Measure.F(values.Min())},\"median\":{Measure.F(Median(values))},\"max\":{Measure.F(values.Max())}}}";

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>One start: the outside times of the first frame and the menu, and the inside breakdown (the menu line's, which holds every part).</summary>
    private static (double first, double menu, Dictionary<string, double> inside) Start(string executable, string data)
    {
        var start = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "--verbose", "--frames", "100000", "--seed", "1", "--data-dir", data }) start.ArgumentList.Add(arg);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{executable} did not start");
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        double first = double.NaN;
        var inside = new Dictionary<string, double>();
        try
        {
            for (string? line; (line = process.StandardOutput.ReadLine()) is not null;)
            {
                var match = Line().Match(line);
                if (!match.Success) continue;
                double outside = clock.Elapsed.TotalMilliseconds;
                var moment = match.Groups["moment"].Value;
                inside[moment] = Parse(match.Groups["at"].Value);
                if (moment == "first frame") first = outside;
                if (moment != "menu") continue;
                foreach (var part in match.Groups["parts"].Value.Split(", ", StringSplitOptions.RemoveEmptyEntries))
                {
                    int space = part.LastIndexOf(' ', part.Length - 4);
                    inside[part[..space]] = Parse(part[(space + 1)..^3]);
                }
                if (double.IsNaN(first)) throw new InvalidOperationException($"{executable} showed the menu before its first frame");
                return (first, outside, inside);
            }
            throw new InvalidOperationException($"{executable} ended without showing the menu (is there a display?)");
        }
        finally
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
        }
    }

    /// <summary>The boot delay of the content beside the program, in milliseconds.</summary>
    private static double BootDelayMs(string executable)
    {
        var settings = Path.Combine(Path.GetDirectoryName(executable)!, "content", "settings.json");
        var delay = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(settings))?["BootstrapDelay"]?.GetValue<double>();
        return (delay ?? 0) * 1000;
    }

    private static double Parse(string text) => double.Parse(text, CultureInfo.InvariantCulture);
}
