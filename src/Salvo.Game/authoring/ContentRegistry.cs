using Salvo.Engine;
using Salvo.Engine.Audio.Synthesis;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;

namespace KESTREL;

/// <summary>
/// What content files may refer to by name: the templates, materials and notifications made by authoring
/// code. Each kind has its own table, so a name of the wrong kind is caught as well as an unknown one.
/// </summary>
public sealed class ContentRegistry
{
    public readonly Dictionary<string, Template<AIComponent>> AITemplates = new();
    public readonly Dictionary<string, Template<SlotComponent>> SlotTemplates = new();
    public readonly Dictionary<string, Template<MissileComponent>> MissileTemplates = new();
    public readonly Dictionary<string, Template<UpgradeComponent>> UpgradeTemplates = new();
    public readonly Dictionary<string, Template<UIPlayer>> LeaderboardTemplates = new();
    public readonly Dictionary<string, Template<Label>> LabelTemplates = new();
    public readonly Dictionary<string, Template<ParticleEffect>> ParticleTemplates = new();
    public readonly Dictionary<string, NodeTemplate> NodeTemplates = new();
    public readonly Dictionary<string, Material> Materials = new();
    public readonly Dictionary<string, Notification> Notifications = new();
    public readonly Dictionary<string, SynthRecipe> SoundRecipes = new();
    public readonly Dictionary<string, MusicLoop> MusicLoops = new();

    /// <summary>Every name of every kind, for messages that list what exists.</summary>
    public IEnumerable<string> AllTemplateNames =>
        AITemplates.Keys.Concat(SlotTemplates.Keys).Concat(MissileTemplates.Keys).Concat(UpgradeTemplates.Keys)
            .Concat(LeaderboardTemplates.Keys).Concat(LabelTemplates.Keys).Concat(ParticleTemplates.Keys).Concat(NodeTemplates.Keys);

    public void Add(Template<AIComponent> t) => AITemplates.Add(t.Name, t);
    public void Add(Template<SlotComponent> t) => SlotTemplates.Add(t.Name, t);
    public void Add(Template<MissileComponent> t) => MissileTemplates.Add(t.Name, t);
    public void Add(Template<UpgradeComponent> t) => UpgradeTemplates.Add(t.Name, t);
    public void Add(Template<UIPlayer> t) => LeaderboardTemplates.Add(t.Name, t);
    public void Add(Template<Label> t) => LabelTemplates.Add(t.Name, t);
    public void Add(Template<ParticleEffect> t) => ParticleTemplates.Add(t.Name, t);
    public void Add(NodeTemplate t) => NodeTemplates.Add(t.Name, t);
    public void Add(Material m) => Materials.Add(m.Name, m);
    public void Add(Notification n, string name) => Notifications.Add(name, n);
    public void Add(SynthRecipe r) => SoundRecipes.Add(r.Name, r);
    public void Add(MusicLoop m) => MusicLoops.Add(m.Name, m);

    /// <summary>Resolves a name in one table; records "unknown ..." or a wrong-kind problem at <paramref name="path"/>.</summary>
    public T? Resolve<T>(Dictionary<string, T> table, string name, string kind, ContentProblems problems, string file, string path) where T : class
    {
        if (table.TryGetValue(name, out var found)) return found;
        bool isTemplate = kind.EndsWith("template", StringComparison.Ordinal);
        if (isTemplate && AllTemplateNames.Contains(name)) problems.Add(file, path, $"template \"{name}\" is not a {kind}");
        else problems.Add(file, path, $"unknown {(isTemplate ? "template" : kind)} \"{name}\"");
        return null;
    }

    /// <summary>Resolves the string field <paramref name="field"/> of <paramref name="fields"/>.</summary>
    public T? Resolve<T>(Dictionary<string, T> table, JsonFields fields, string field, string kind) where T : class
    {
        var name = fields.String(field);
        return fields.Field(field, optional: true) is { ValueKind: System.Text.Json.JsonValueKind.String }
            ? Resolve(table, name, kind, fields.Problems, fields.File, fields.PathOf(field))
            : null;
    }

    /// <summary>Resolves every name of the string array <paramref name="field"/>, each at its own index.</summary>
    public T[] ResolveAll<T>(Dictionary<string, T> table, JsonFields fields, string field, string kind) where T : class
    {
        var names = fields.Strings(field);
        var resolved = new List<T>();
        for (int i = 0; i < names.Length; i++)
        {
            if (Resolve(table, names[i], kind, fields.Problems, fields.File, $"{fields.PathOf(field)}[{i}]") is { } item) resolved.Add(item);
        }
        return resolved.ToArray();
    }
}
