/*
 * Measures start-up from outside, by launching the program and watching its output. Run prepares a
 * temporary copy of the content, calls TimeToFirstLevel once per run with a data folder of its
 * own, and prints the middle, least and greatest times. The runs go one after another, and each
 * process has ended before the next begins and before the temporary folder is deleted.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Salvo.Bench;

/// <summary>
/// The real executable started headless on a fresh data folder, with the boot delay at 0: the time from starting
/// the process to the first level going live (its "Level Started" log line on standard output), median of 5.
/// </summary>
internal static class StartupBench
{
    private const int Runs = 5;
    private const string LevelStarted = "Level Started. ID : 1";

    public static void Run()
    {
        var executable = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Salvo.exe" : "Salvo");
        var work = Directory.CreateTempSubdirectory("salvo-startup-").FullName;
        try
        {
            var content = Path.Combine(work, "content");
            // The settings are edited in this copy, so the content beside the program keeps its
            // own boot delay.
            CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
            var settingsPath = Path.Combine(content, "settings.json");
            var settings = JsonNode.Parse(File.ReadAllText(settingsPath))!;
            settings["BootstrapDelay"] = 0;
            File.WriteAllText(settingsPath, settings.ToJsonString());

            var times = new List<double>();
            for (int run = 0; run < Runs; run++) times.Add(TimeToFirstLevel(executable, content, Path.Combine(work, $"data{run}")));
            times.Sort();
            // After the sort, index 5 / 2 = 2 is the third of five times, the true median as long
            // as Runs is odd.
            Console.WriteLine($"{{\"bench\":\"startup\",\"startup_ms\":{Measure.F(times[Runs / 2])},\"min_ms\":{Measure.F(times[0])},\"max_ms\":{Measure.F(times[^1])}}}");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static double TimeToFirstLevel(string executable, string content, string data)
    {
        var start = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "--headless", "--verbose", "--frames", "100000", "--seed", "1", "--content", content, "--data-dir", data }) start.ArgumentList.Add(arg);
        // Started before the process, so the time includes the cost of creating it.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{executable} did not start");
        try
        {
            // ReadLine waits for a line and returns null only once the output has closed, which
            // means the level never started; the error output then goes into the exception.
            for (string? line; (line = process.StandardOutput.ReadLine()) is not null;)
                if (line.Contains(LevelStarted, StringComparison.Ordinal)) return clock.Elapsed.TotalMilliseconds;
            throw new InvalidOperationException($"{executable} ended without \"{LevelStarted}\": {process.StandardError.ReadToEnd()}");
        }
        finally
        {
            // On success the program is usually still running, so it is stopped here. Waiting for
            // its exit matters because Run later deletes the folder it works in.
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
        }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        // File.Copy throws if the target file exists, so the destination has to be new.
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }
}
