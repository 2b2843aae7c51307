/*
 * Gives a test its own editable copy of the fixture content in a uniquely named temporary folder.
 * A test changes files through Set, Write or PathOf, then calls Load when the content should pass
 * or Problems when it should be refused. The fixture itself is only read, and Dispose removes the
 * copy.
 */
using System.Text.Json.Nodes;
using KESTREL;

namespace Salvo.Game.Tests.flow;

/// <summary>A throw-away copy of the fixture content, edited field by field or byte by byte, and loaded.</summary>
public sealed class ContentCopy : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "salvo-content-" + Guid.NewGuid().ToString("N"));

    public ContentCopy() => CopyDirectory(LevelSceneTestBase.ContentFolder, Folder);

    public void Dispose()
    {
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }

    public string PathOf(string file) => Path.Combine(Folder, file);

    public string Text(string file) => File.ReadAllText(PathOf(file));

    public void Write(string file, string text) => File.WriteAllText(PathOf(file), text);

    /// <summary>Sets the value at a path such as <c>Layout.Floors[0].Size</c>, or removes it when <paramref name="json"/> is null.</summary>
    public void Set(string file, string path, string? json)
    {
        var root = JsonNode.Parse(Text(file))!.AsObject();
        var parts = path.Split('.');
        JsonNode target = root;
        // Walks to the parent of the last part; Layout.Floors[0].Size stops at the first floor,
        // and Size is then set on it. Each step must already exist.
        foreach (var part in parts[..^1]) target = Step(target, part);
        var last = parts[^1];
        int bracket = last.IndexOf('[');
        if (bracket >= 0)
        {
            var array = target[last[..bracket]]!.AsArray();
            // With null json an array item becomes a JSON null and later items keep their index;
            // only a named field is removed.
            array[int.Parse(last[(bracket + 1)..^1])] = json is null ? null : JsonNode.Parse(json);
        }
        else if (json is null) target.AsObject().Remove(last);
        else target.AsObject()[last] = JsonNode.Parse(json);
        Write(file, root.ToJsonString());
    }

    private static JsonNode Step(JsonNode node, string part)
    {
        int bracket = part.IndexOf('[');
        return bracket < 0 ? node[part]! : node[part[..bracket]]![int.Parse(part[(bracket + 1)..^1])]!;
    }

    public GameSettings Load(ContentFiles? files = null) =>
        ContentLoader.Load(Folder, StandardRegistry.Create(), SceneAuthoring.LevelScenes, files);

    /// <summary>
    /// Fails the test if the content loads, so it also asserts that there is a problem.
    /// </summary>
    public IReadOnlyList<string> Problems(ContentFiles? files = null) => Assert.Throws<ContentException>(() => Load(files)).Problems;

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
