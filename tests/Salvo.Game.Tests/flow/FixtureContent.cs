using System.Text.Json.Nodes;

namespace Salvo.Game.Tests.flow;

/// <summary>
/// The shipped content with its levels replaced by the three small fixture levels in fixtures/levels, which the
/// tests' positions, counts and seeds are written against. Built once per test run beside the test assembly, so
/// every other file (settings, themes, fonts) stays the shipped one.
/// </summary>
public static class FixtureContent
{
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "content");

    private static readonly Lazy<string> BuiltFolder = new(Build);

    public static string Folder => BuiltFolder.Value;

    private static string Build()
    {
        var target = Path.Combine(AppContext.BaseDirectory, "fixture-content");
        if (Directory.Exists(target)) Directory.Delete(target, recursive: true);
        Copy(ShippedFolder, target);
        var levels = Path.Combine(target, "levels");
        Directory.Delete(levels, recursive: true);
        Copy(Path.Combine(AppContext.BaseDirectory, "fixtures", "levels"), levels);
        var names = Directory.GetFiles(levels, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);
        var settingsPath = Path.Combine(target, "settings.json");
        var settings = JsonNode.Parse(File.ReadAllText(settingsPath))!.AsObject();
        settings["Levels"] = new JsonArray(names.Select(n => (JsonNode)JsonValue.Create(n)!).ToArray());
        File.WriteAllText(settingsPath, settings.ToJsonString());
        return target;
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
