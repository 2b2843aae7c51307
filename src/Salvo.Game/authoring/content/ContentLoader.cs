using System.Text.Json;
using Salvo.Engine;

namespace KESTREL;

/// <summary>
/// Loads and checks the content folder: settings.json, levels/*.json and themes/*.json. Every problem of every
/// file is collected, with its file and JSON path, and reported together as a <see cref="ContentException"/>.
/// </summary>
public static class ContentLoader
{
    public const string SettingsFile = "settings.json";
    public const string LevelsFolder = "levels";
    public const string ThemesFolder = "themes";

    /// <summary>How far an authored start position may lie from the level's walkable surface.</summary>
    public const float StartTolerance = 0.5f;

    public static GameSettings Load(string contentDirectory, ContentRegistry registry, IReadOnlyCollection<string> sceneNames)
    {
        var problems = new ContentProblems();
        var themes = LoadFolder(contentDirectory, ThemesFolder, problems, (fields) => ReadTheme(fields, registry));
        var levels = LoadFolder(contentDirectory, LevelsFolder, problems, (fields) => ReadLevel(fields, registry, themes, sceneNames));
        GameSettings? settings = null;
        var settingsPath = Path.Combine(contentDirectory, SettingsFile);
        if (Parse(settingsPath, SettingsFile, problems) is { } document)
        {
            using (document)
            {
                var fields = new JsonFields(document.RootElement, SettingsFile, "$", problems);
                settings = ReadSettings(fields, registry, levels);
                fields.Finish();
            }
        }
        if (settings is not null) CheckSettings(settings, levels, problems);
        if (problems.Any) throw new ContentException(problems.All);
        return settings!;
    }

    private static Dictionary<string, T> LoadFolder<T>(string contentDirectory, string folder, ContentProblems problems, Func<JsonFields, T> read)
    {
        var result = new Dictionary<string, T>(StringComparer.Ordinal);
        var directory = Path.Combine(contentDirectory, folder);
        if (!Directory.Exists(directory))
        {
            problems.Add(folder + "/", "$", "missing folder");
            return result;
        }
        foreach (var path in Directory.GetFiles(directory, "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            var file = $"{folder}/{Path.GetFileName(path)}";
            using var document = Parse(path, file, problems);
            if (document is null) continue;
            var fields = new JsonFields(document.RootElement, file, "$", problems);
            var item = read(fields);
            fields.Finish();
            result[Path.GetFileNameWithoutExtension(path)] = item;
        }
        return result;
    }

    private static JsonDocument? Parse(string path, string file, ContentProblems problems)
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (FileNotFoundException)
        {
            problems.Add(file, "$", "missing file");
        }
        catch (DirectoryNotFoundException)
        {
            problems.Add(file, "$", "missing file");
        }
        catch (JsonException e)
        {
            problems.Add(file, "$", $"not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {e.Message.Split(" LineNumber")[0]}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(file, "$", $"cannot be read: {e.Message}");
        }
        return null;
    }

    private static Theme ReadTheme(JsonFields fields, ContentRegistry registry) => new()
    {
        SkyBox = registry.Resolve(registry.Materials, fields, "SkyBox", "material")!,
    };

    private static Level ReadLevel(JsonFields fields, ContentRegistry registry, Dictionary<string, Theme> themes, IReadOnlyCollection<string> sceneNames)
    {
        var level = new Level { Source = fields.File };
        level.Id = fields.Int("Id");
        level.SceneName = fields.String("SceneName");
        if (fields.Field("SceneName", optional: true) is { ValueKind: JsonValueKind.String } && !sceneNames.Contains(level.SceneName))
            fields.Problem("SceneName", $"unknown scene \"{level.SceneName}\"");
        level.PlayerPosition = fields.Vector3("PlayerPosition");
        level.AISpawnDatas = fields.Array("AISpawnDatas", (e, path) =>
        {
            var spawn = new JsonFields(e, fields.File, path, fields.Problems);
            var data = new AISpawnData
            {
                Position = spawn.Vector3("Position"),
                Prefab = registry.Resolve(registry.AITemplates, spawn, "Prefab", "AI template")!,
            };
            spawn.Finish();
            return data;
        });
        var themeName = fields.String("Theme");
        if (fields.Field("Theme", optional: true) is { ValueKind: JsonValueKind.String })
        {
            if (themes.TryGetValue(themeName, out var theme)) level.Theme = theme;
            else fields.Problem("Theme", $"unknown theme \"{themeName}\"");
        }
        level.EndGameBonusCurrency = fields.Int("EndGameBonusCurrency");
        var layout = ReadLayout(fields.Object("Layout"));
        level.Layout = layout;
        level.Prefab = LayoutBuilder.Template($"{Path.GetFileNameWithoutExtension(fields.File)} layout", layout);
        CheckLayout(level, layout, fields);
        return level;
    }

    private static LevelLayout ReadLayout(JsonFields layout)
    {
        var floors = layout.Array("Floors", (e, path) =>
        {
            var f = new JsonFields(e, layout.File, path, layout.Problems);
            var data = new FloorData(f.Vector3("Position"), f.Vector3("Size"), f.Color("Color"),
                f.Int("MaxSpawnMissileAmount"), f.Int("MaxSpawnUpgradeAmount"), f.Int("SpawnUpgradeChance"));
            CheckSize(f, "Size", data.Size);
            if (data.MaxSpawnMissileAmount < 0) f.Problem("MaxSpawnMissileAmount", "must be 0 or more");
            if (data.MaxSpawnUpgradeAmount < 0) f.Problem("MaxSpawnUpgradeAmount", "must be 0 or more");
            if (data.SpawnUpgradeChance < 1) f.Problem("SpawnUpgradeChance", "must be at least 1 (a one-in-N chance)");
            f.Finish();
            return data;
        });
        var walls = layout.Array("Walls", (e, path) =>
        {
            var w = new JsonFields(e, layout.File, path, layout.Problems);
            var data = new BoxData(w.Vector3("Position"), w.Vector3("Size"), w.Float("Rotation"));
            CheckSize(w, "Size", data.Size);
            w.Finish();
            return data;
        });
        var obstacles = layout.Array("Obstacles", (e, path) =>
        {
            var o = new JsonFields(e, layout.File, path, layout.Problems);
            var position = o.Vector3("Position");
            var size = o.Vector3("Size");
            CheckSize(o, "Size", size);
            var rotation = o.Float("Rotation");
            MotionData? motion = null;
            if (o.Field("Motion") is { ValueKind: not JsonValueKind.Null })
            {
                var m = o.Object("Motion");
                var kindText = m.String("Kind");
                var kind = kindText switch { "slide" => MotionKind.Slide, "spin" => MotionKind.Spin, _ => MotionKind.None };
                if (kind == MotionKind.None) m.Problem("Kind", $"expected \"slide\" or \"spin\", found \"{kindText}\"");
                motion = kind == MotionKind.Slide
                    ? new MotionData(kind, m.Vector3("Offset"), m.Float("Period"), 0f)
                    : new MotionData(kind, default, 1f, m.Float("Speed"));
                if (kind == MotionKind.Slide && motion.Period <= 0f) m.Problem("Period", "must be above 0 seconds");
                m.Finish();
            }
            o.Finish();
            return new ObstacleData(position, size, rotation, motion);
        });
        var portals = layout.Array("Portals", (e, path) =>
        {
            var p = new JsonFields(e, layout.File, path, layout.Problems);
            var data = new PortalData(p.Vector3("A"), p.Vector3("B"));
            p.Finish();
            return data;
        });
        layout.Finish();
        return new LevelLayout(floors, walls, obstacles, portals);
    }

    private static void CheckSize(JsonFields fields, string name, System.Numerics.Vector3 size)
    {
        if (fields.Field(name, optional: true) is not null && (size.X <= 0f || size.Y <= 0f || size.Z <= 0f))
            fields.Problem(name, "every side must be above 0");
    }

    /// <summary>Start positions must lie on the walkable surface the layout makes.</summary>
    private static void CheckLayout(Level level, LevelLayout layout, JsonFields fields)
    {
        if (layout.Floors.Length == 0)
        {
            fields.Problems.Add(fields.File, "$.Layout.Floors", "a level needs at least one floor");
            return;
        }
        var nav = new NavigationWorld();
        nav.Build(LayoutBuilder.NavBoxes(layout), new NavSettings());
        if (!nav.SamplePosition(level.PlayerPosition, StartTolerance, out _))
            fields.Problem("PlayerPosition", "not on the level's walkable surface");
        for (int i = 0; i < level.AISpawnDatas.Length; i++)
        {
            if (!nav.SamplePosition(level.AISpawnDatas[i].Position, StartTolerance, out _))
                fields.Problems.Add(fields.File, $"$.AISpawnDatas[{i}].Position", "not on the level's walkable surface");
        }
    }

    private static GameSettings ReadSettings(JsonFields f, ContentRegistry registry, Dictionary<string, Level> levels)
    {
        var s = new GameSettings();
        s.BootstrapDelay = f.Float("BootstrapDelay");
        if (f.NullableString("LoopNotification") is { } notification)
            s.LoopNotification = registry.Resolve(registry.Notifications, notification, "notification", f.Problems, f.File, f.PathOf("LoopNotification"));
        s.AINames = f.Strings("AINames");
        s.StickmanHealth = f.Int("StickmanHealth");
        s.StickmanAngle = f.Float("StickmanAngle");
        s.StickmanStunPower = f.Float("StickmanStunPower");
        s.StickmanStunDuration = f.Float("StickmanStunDuration");
        s.StickmanStunAnimationDuration = f.Float("StickmanStunAnimationDuration");
        s.StickmanJumpPower = f.Float("StickmanJumpPower");
        s.StickmanJumpDuration = f.Float("StickmanJumpDuration");
        s.DefaultTargetingAreaSize = f.Float("DefaultTargetingAreaSize");
        s.StickmanMaterials = registry.ResolveAll(registry.Materials, f, "StickmanMaterials", "material");
        s.PlayerSpeed = f.Float("PlayerSpeed");
        s.PlayerLerpSpeed = f.Float("PlayerLerpSpeed");
        s.PlayerSlotFollowSpeed = f.Float("PlayerSlotFollowSpeed");
        s.PlayerSlotRotationFollowMultiplier = f.Float("PlayerSlotRotationFollowMultiplier");
        s.PlayerFireInterval = f.Float("PlayerFireInterval");
        s.PlayerSlotYInterval = f.Float("PlayerSlotYInterval");
        s.PlayerMaxSlotCount = f.Int("PlayerMaxSlotCount");
        s.PlayerDefaultCameraFOV = f.Int("PlayerDefaultCameraFOV");
        s.MissileMoveSpeed = f.Float("MissileMoveSpeed");
        s.MissileRotateSpeed = f.Float("MissileRotateSpeed");
        s.MissileDefaultColor = f.Color("MissileDefaultColor");
        s.UpgradeHealthAmount = f.Int("UpgradeHealthAmount");
        s.UpgradeSniperDuration = f.Int("UpgradeSniperDuration");
        s.UpgradeSniperTargetingAreaSize = f.Float("UpgradeSniperTargetingAreaSize");
        s.UpgradeSniperCameraFOV = f.Int("UpgradeSniperCameraFOV");
        s.FloorPadding = f.Float("FloorPadding");
        var keys = f.Array("HealthGradient", (e, path) =>
        {
            var k = new JsonFields(e, f.File, path, f.Problems);
            var key = (k.Float("Time"), k.Color("Color"));
            if (key.Item1 is < 0f or > 1f) k.Problem("Time", "must be between 0 and 1");
            k.Finish();
            return key;
        });
        if (keys.Length == 0 && f.Field("HealthGradient", optional: true) is not null) f.Problem("HealthGradient", "needs at least one colour key");
        if (keys.Length > 0) s.HealthGradient = new Gradient(keys);
        s.slotPrefab = registry.Resolve(registry.SlotTemplates, f, "slotPrefab", "slot template")!;
        s.playerUIPrefab = registry.Resolve(registry.LeaderboardTemplates, f, "playerUIPrefab", "leaderboard row template")!;
        s.throwSlotPrefab = registry.Resolve(registry.NodeTemplates, f, "throwSlotPrefab", "node template")!;
        s.missilePrefab = registry.Resolve(registry.MissileTemplates, f, "missilePrefab", "missile template")!;
        s.floatingTextPrefab = registry.Resolve(registry.LabelTemplates, f, "floatingTextPrefab", "text label template")!;
        s.MissileExplodeParticlePrefab = registry.Resolve(registry.ParticleTemplates, f, "MissileExplodeParticlePrefab", "particle effect template")!;
        s.UpgradePrefabs = registry.ResolveAll(registry.UpgradeTemplates, f, "UpgradePrefabs", "upgrade template");
        var levelNames = f.Strings("Levels");
        var catalogue = new List<Level>();
        for (int i = 0; i < levelNames.Length; i++)
        {
            if (levels.TryGetValue(levelNames[i], out var level)) catalogue.Add(level);
            else f.Problems.Add(f.File, $"$.Levels[{i}]", $"unknown level \"{levelNames[i]}\" (no file {LevelsFolder}/{levelNames[i]}.json)");
        }
        s.Levels = catalogue.ToArray();
        s.NotificationChannels = f.Array("NotificationChannels", (e, path) =>
        {
            var c = new JsonFields(e, f.File, path, f.Problems);
            var channel = new CustomAndroidNotificationChannel
            {
                Id = c.String("Id"),
                Name = c.String("Name"),
                Description = c.String("Description"),
            };
            var importance = c.String("Importance");
            if (Enum.TryParse<Importance>(importance, ignoreCase: false, out var value) && Enum.IsDefined(value)) channel.Importance = value;
            else if (c.Field("Importance", optional: true) is { ValueKind: JsonValueKind.String }) c.Problem("Importance", $"expected \"None\", \"Low\", \"Default\" or \"High\", found \"{importance}\"");
            c.Finish();
            return channel;
        });
        return s;
    }

    /// <summary>The rules the game relies on: the catalogue's ids, non-empty tables and sane numbers.</summary>
    private static void CheckSettings(GameSettings s, Dictionary<string, Level> levels, ContentProblems problems)
    {
        const string file = SettingsFile;
        if (s.BootstrapDelay < 0f) problems.Add(file, "$.BootstrapDelay", "must be 0 or more seconds");
        if (s.AINames.Length == 0) problems.Add(file, "$.AINames", "must not be empty");
        if (s.StickmanMaterials.Length == 0) problems.Add(file, "$.StickmanMaterials", "must not be empty");
        if (s.StickmanHealth <= 0) problems.Add(file, "$.StickmanHealth", "must be above 0");
        if (s.PlayerMaxSlotCount < 1) problems.Add(file, "$.PlayerMaxSlotCount", "must be at least 1");
        if (s.StickmanJumpDuration == 0f) problems.Add(file, "$.StickmanJumpDuration", "must not be 0");
        if (s.FloorPadding < 0f) problems.Add(file, "$.FloorPadding", "must be 0 or more");

        if (s.Levels.Length == 0) problems.Add(file, "$.Levels", "must name at least one level");
        var seen = new Dictionary<int, Level>();
        foreach (var level in s.Levels)
        {
            if (level.Id < 0 || level.Id >= s.Levels.Length)
                problems.Add(level.Source, "$.Id", $"must be between 0 and {s.Levels.Length - 1} (the catalogue has {s.Levels.Length} levels), found {level.Id}");
            else if (seen.TryGetValue(level.Id, out var other))
                problems.Add(level.Source, "$.Id", $"{level.Id} is already the id of {other.Source}");
            else seen[level.Id] = level;
        }
        foreach (var (name, level) in levels)
        {
            if (!s.Levels.Contains(level)) problems.Add(level.Source, "$", $"not in the catalogue: add \"{name}\" to $.Levels of {SettingsFile}");
        }
        foreach (var level in s.Levels)
        {
            var floors = level.Layout?.Floors ?? Array.Empty<FloorData>();
            for (int i = 0; i < floors.Length; i++)
            {
                var size = floors[i].Size;
                if (size.X < 2f * s.FloorPadding || size.Z < 2f * s.FloorPadding)
                    problems.Add(level.Source, $"$.Layout.Floors[{i}].Size", $"smaller than twice the FloorPadding of {SettingsFile} ({s.FloorPadding})");
                if (floors[i].MaxSpawnUpgradeAmount > 0 && s.UpgradePrefabs.Length == 0)
                    problems.Add(level.Source, $"$.Layout.Floors[{i}].MaxSpawnUpgradeAmount", $"upgrades are spawned but $.UpgradePrefabs of {SettingsFile} is empty");
            }
        }
    }
}
