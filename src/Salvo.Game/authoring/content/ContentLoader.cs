/*
 * Builds the GameSettings of a content folder in dependency order: themes, then the levels that
 * name them, then the settings that name the levels. LoadFolder parses each file of a folder and
 * hands its root to ReadTheme or ReadLevel, which turn JSON fields into objects and resolve asset
 * names through the registry. The readers keep going after a bad value and return an object
 * anyway, because one shared ContentProblems decides at the end whether Load returns or throws.
 * CheckSettings runs after reading, for the rules that span several files.
 */
using System.Text.Json;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Devices.Notifications;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;

namespace KESTREL;

/// <summary>
/// Loads and checks the content folder: settings.json, levels/*.json, themes/*.json and the interface font's
/// files in fonts/. Every problem of every file is collected, with its file and JSON path ("$" for a whole
/// file), and reported together as a <see cref="ContentException"/>.
/// </summary>
public static class ContentLoader
{
    /// <summary>
    /// These names serve both as path parts under the content folder and as file labels in
    /// problems. ContentFileList builds its list from the same constants, so a change here moves
    /// both.
    /// </summary>
    public const string SettingsFile = "settings.json";
    public const string LevelsFolder = "levels";
    public const string ThemesFolder = "themes";

    /// <summary>How far an authored start position may lie from the level's walkable surface.</summary>
    public const float StartTolerance = 0.5f;

    /// <summary>
    /// Returns only when no problem was recorded, so a caller never gets half-read settings;
    /// otherwise it throws. A null files means the real disk. The order of the calls matters:
    /// ReadLevel looks themes up by name and ReadSettings looks levels up by name, so each
    /// dictionary must be filled before it is passed on.
    /// </summary>
    public static GameSettings Load(string contentDirectory, ContentRegistry registry, IReadOnlyCollection<string> levelScenes, ContentFiles? files = null)
    {
        files ??= ContentFiles.Disk;
        var problems = new ContentProblems();
        var unreadable = new HashSet<string>(StringComparer.Ordinal);
        var themes = LoadFolder(files, contentDirectory, ThemesFolder, problems, (fields) => ReadTheme(fields, registry), unreadable);
        var levels = LoadFolder(files, contentDirectory, LevelsFolder, problems, (fields) => ReadLevel(fields, registry, themes, levelScenes), unreadable);
        GameSettings? settings = null;
        var settingsPath = Path.Combine(contentDirectory, SettingsFile);
        // When the document cannot be parsed, a problem is already recorded and settings stays
        // null. CheckSettings is then skipped, but the fonts are still checked, so their problems
        // join the same report.
        if (ContentDocument.Parse(files, settingsPath, SettingsFile, problems) is { } document)
        {
            using (document)
            {
                var fields = new JsonFields(document.RootElement, SettingsFile, "$", problems);
                settings = ReadSettings(fields, registry, levels, unreadable);
                fields.Finish();
            }
        }
        // Runs even if earlier steps found problems, so that one load shows the author the
        // cross-file mistakes too. It must therefore cope with levels and settings that were only
        // partly read.
        if (settings is not null) CheckSettings(settings, levels, problems);
        ContentFonts.Check(files, contentDirectory, problems);
        // This must come before the return: settings is null only when parsing recorded a problem,
        // and that makes this line throw, which is why the null-forgiving return holds.
        if (problems.Any) throw new ContentException(problems.All);
        return settings!;
    }

    /// <param name="unreadable">Gets the file of each that has a problem of its own (not JSON, a key twice), as "folder/name.json",
    /// so a name that refers to it is not also reported as a missing file.</param>
    private static Dictionary<string, T> LoadFolder<T>(ContentFiles files, string contentDirectory, string folder, ContentProblems problems, Func<JsonFields, T> read,
        HashSet<string> unreadable)
    {
        // Keys compare ordinally, so references to a theme or level are case-sensitive even on a
        // file system that is not.
        var result = new Dictionary<string, T>(StringComparer.Ordinal);
        var directory = Path.Combine(contentDirectory, folder);
        string[] paths;
        try
        {
            // A directory matches no case and goes on to the listing. The other kinds give an
            // empty dictionary instead of an exception, so the remaining content is still read and
            // checked.
            switch (files.KindOf(directory))
            {
                case FileType.Missing:
                    problems.Add(folder + "/", "$", "missing folder");
                    return result;
                case FileType.Regular:
                case FileType.Other:
                    problems.Add(folder + "/", "$", "not a folder");
                    return result;
            }
            paths = files.JsonFiles(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(folder + "/", "$", $"cannot be listed: {e.Message}");
            return result;
        }
        foreach (var path in paths)
        {
            // The label for messages passes through Excerpt, while the entry in unreadable below
            // keeps the plain file name, because ReadSettings looks it up by the exact text
            // "levels/name.json".
            var file = $"{folder}/{JsonFields.Excerpt(Path.GetFileName(path))}";
            // The document is disposed at the end of each turn of the loop, so the read callback
            // must copy out what it needs: an item that kept a JsonElement would fail when used
            // later.
            using var document = ContentDocument.Parse(files, path, file, problems);
            if (document is null)
            {
                unreadable.Add($"{folder}/{Path.GetFileName(path)}");
                continue;
            }
            var fields = new JsonFields(document.RootElement, file, "$", problems);
            var item = read(fields);
            fields.Finish();
            // The key is the file name without its extension: levels/harbour.json is stored as
            // "harbour", the form that settings use. An item with problems is stored as well, so
            // names that point to it still resolve and do not cause a second, misleading message.
            result[Path.GetFileNameWithoutExtension(path)] = item;
        }
        return result;
    }

    /// <summary>
    /// An optional field is first probed with Field and then read with its typed reader. An absent
    /// one leaves the value that Theme starts with, while a present one is fully checked.
    /// </summary>
    private static Theme ReadTheme(JsonFields fields, ContentRegistry registry)
    {
        var theme = new Theme { SkyBox = registry.Resolve(registry.Materials, fields, "SkyBox", "material")! };
        // Everything but the sky is optional, so that a theme written before them still reads.
        if (fields.Field("FloorTint", optional: true) is not null) theme.FloorTint = fields.Color("FloorTint");
        // Light and FloorPattern are separate fields that both change this one value. Starting
        // from the default lets a theme give either alone: with only a pattern, the default colour
        // and direction remain.
        var light = Lighting.Default;
        if (fields.Field("Light", optional: true) is not null)
        {
            var l = fields.Object("Light");
            light = light with { Color = l.Color("Color"), Direction = Lighting.FromAngles(l.Float("Elevation", ContentLimits.LightElevation), l.Float("Azimuth", ContentLimits.Rotation)) };
            l.Finish();
        }
        if (fields.Field("FloorPattern", optional: true) is not null)
        {
            var pattern = fields.String("FloorPattern");
            // Enum.TryParse also accepts numbers and comma-separated lists, and here ignores case.
            // The test for lower-case letters narrows that to the plain names: "stripes" passes,
            // while "Stripes", "1" and "plain,stripes" are reported.
            if (Enum.TryParse<SurfacePattern>(pattern, ignoreCase: true, out var p) && pattern.All(char.IsLower)) light = light with { Pattern = p };
            else fields.Problem("FloorPattern", $"expected \"checker\", \"plain\", \"stripes\" or \"planks\", found {JsonFields.Quote(pattern)}");
        }
        theme.Light = light;
        if (fields.Field("EdgeProps", optional: true) is not null)
        {
            var e = fields.Object("EdgeProps");
            var kindText = e.String("Kind");
            // The same spelling rule as for FloorPattern. After a bad kind the remaining fields
            // are still read, so that their problems show up in the same run; the EdgeProps built
            // from it goes no further, since Load throws.
            if (!Enum.TryParse<EPropKind>(kindText, ignoreCase: true, out var kind) || !kindText.All(char.IsLower))
                e.Problem("Kind", $"expected \"trees\", \"rocks\", \"crystals\" or \"lanterns\", found {JsonFields.Quote(kindText)}");
            theme.EdgeProps = new EdgeProps(kind, e.Color("Color"), e.Float("Spacing", ContentLimits.PropSpacing));
            e.Finish();
        }
        if (fields.Field("Music", optional: true) is not null) theme.Music = registry.Resolve(registry.MusicLoops, fields, "Music", "music loop");
        return theme;
    }

    /// <summary>
    /// Needs the finished theme dictionary and the names of the scenes that levels may load. Source
    /// keeps the file label, which CheckSettings later uses to place a problem in the level's file,
    /// not in the settings.
    /// </summary>
    private static Level ReadLevel(JsonFields fields, ContentRegistry registry, Dictionary<string, Theme> themes, IReadOnlyCollection<string> sceneNames)
    {
        var level = new Level { Source = fields.File };
        level.Id = fields.Int("Id");
        level.SceneName = fields.String("SceneName");
        // The name is compared only if the field really holds a string. A missing or mistyped one
        // would otherwise be called an unknown scene as well, which would hide the real mistake.
        if (fields.Field("SceneName", optional: true) is { ValueKind: JsonValueKind.String } && !sceneNames.Contains(level.SceneName))
            fields.Problem("SceneName", $"not a level scene: {JsonFields.Quote(level.SceneName)} (levels load {string.Join(", ", sceneNames.Select(JsonFields.Quote))})");
        level.PlayerPosition = fields.Position("PlayerPosition");
        // Each element gets its own JsonFields with the element's path, but shares the file label
        // and the problem collector, so a mistake inside a spawn is reported at its exact place.
        // The readers of layout parts and settings lists follow the same pattern.
        level.AISpawnDatas = fields.Array("AISpawnDatas", (e, path) =>
        {
            var spawn = new JsonFields(e, fields.File, path, fields.Problems);
            var data = new AISpawnData
            {
                Position = spawn.Position("Position"),
                Prefab = registry.Resolve(registry.AITemplates, spawn, "Prefab", "AI template")!,
            };
            spawn.Finish();
            return data;
        }, ContentLimits.MaxRivals);
        // A length of 0 alone is not enough: the field must also be a real array, so that only a
        // list written as empty gets this message.
        if (level.AISpawnDatas.Length == 0 && fields.Field("AISpawnDatas", optional: true) is { ValueKind: JsonValueKind.Array })
            fields.Problem("AISpawnDatas", "a level needs at least one rival");
        var themeName = fields.String("Theme");
        // As with SceneName, only a real string is looked up. An unknown name leaves level.Theme
        // as it was and records a problem.
        if (fields.Field("Theme", optional: true) is { ValueKind: JsonValueKind.String })
        {
            if (themes.TryGetValue(themeName, out var theme)) level.Theme = theme;
            else fields.Problem("Theme", $"unknown theme {JsonFields.Quote(themeName)}");
        }
        level.EndGameBonusCurrency = fields.Int("EndGameBonusCurrency", ContentLimits.BonusCurrency);
        // Older level files have no par time: their wins earn no time star.
        if (fields.Field("ParSeconds", optional: true) is not null) level.ParSeconds = fields.Float("ParSeconds", ContentLimits.ParTime);
        if (fields.Field("Hint", optional: true) is not null) level.Hint = fields.NullableString("Hint");
        var layout = ReadLayout(fields.Object("Layout"), registry);
        level.Layout = layout;
        // The template is named after the level's file: levels/harbour.json gives "harbour
        // layout".
        level.Prefab = LayoutBuilder.Template($"{Path.GetFileNameWithoutExtension(fields.File)} layout", layout);
        // Positions and sizes out of range would make the navigation build itself unbounded: it runs only on sane input.
        if (LevelPlayability.WithinLimits(level, layout)) LevelPlayability.Check(level, layout, fields);
        return level;
    }

    /// <summary>
    /// Reads the four lists of a level's geometry, each with its own cap on the number of elements.
    /// It checks single values only; whether the parts make a playable level is left to
    /// LevelPlayability, and rules that need the settings to CheckSettings.
    /// </summary>
    private static LevelLayout ReadLayout(JsonFields layout, ContentRegistry registry)
    {
        // Upgrades is null when the field is absent and a list, possibly empty, when it is
        // present. Keep the two apart: CheckSettings treats null as a fallback to the settings and
        // an empty list as the floor's own choice.
        var floors = layout.Array("Floors", (e, path) =>
        {
            var f = new JsonFields(e, layout.File, path, layout.Problems);
            var data = new FloorData(f.Position("Position"), f.Size("Size"), f.Color("Color"),
                f.Int("MaxSpawnMissileAmount", ContentLimits.FloorMissiles), f.Int("MaxSpawnUpgradeAmount", ContentLimits.FloorUpgrades),
                f.Int("SpawnUpgradeChance", ContentLimits.UpgradeChance),
                // The pick-ups of this floor; without the field, those of the settings.
                f.Field("Upgrades", optional: true) is null ? null : registry.ResolveAll(registry.UpgradeTemplates, f, "Upgrades", "upgrade template"));
            f.Finish();
            return data;
        }, ContentLimits.MaxFloors);
        var walls = layout.Array("Walls", (e, path) =>
        {
            var w = new JsonFields(e, layout.File, path, layout.Problems);
            var data = new BoxData(w.Position("Position"), w.Size("Size"), w.Float("Rotation", ContentLimits.Rotation));
            w.Finish();
            return data;
        }, ContentLimits.MaxWalls);
        var obstacles = layout.Array("Obstacles", (e, path) =>
        {
            var o = new JsonFields(e, layout.File, path, layout.Problems);
            var position = o.Position("Position");
            var size = o.Size("Size");
            var rotation = o.Float("Rotation", ContentLimits.Rotation);
            MotionData? motion = null;
            // JSON null is the way to write an obstacle that stands still, and leaves motion null.
            // The field is not asked for as optional here, unlike those that may be left out.
            if (o.Field("Motion") is { ValueKind: not JsonValueKind.Null })
            {
                var m = o.Object("Motion");
                var kindText = m.String("Kind");
                // The match is exact, so "Slide" becomes None and is reported. None then takes the
                // spin branch below, which gives an object to carry on with; the recorded problem
                // keeps it from being returned by Load.
                var kind = kindText switch { "slide" => MotionKind.Slide, "spin" => MotionKind.Spin, _ => MotionKind.None };
                if (kind == MotionKind.None) m.Problem("Kind", $"expected \"slide\" or \"spin\", found {JsonFields.Quote(kindText)}");
                // Each kind reads only its own fields and fills the others with constants: a slide
                // has speed 0, a spin has a zero offset and a period of 1.
                motion = kind == MotionKind.Slide
                    ? new MotionData(kind, m.Vector3("Offset"), m.Float("Period", ContentLimits.SlidePeriod), 0f)
                    : new MotionData(kind, default, 1f, m.Float("Speed", ContentLimits.SpinSpeed));
                // The slide's far end must stay in the arena as its start does.
                if (kind == MotionKind.Slide && m.Field("Offset", optional: true) is { ValueKind: JsonValueKind.Array } && !ContentLimits.InArena(position + motion.Offset))
                    m.Problem("Offset", $"the far end {ContentLimits.OutsideArena}, found {JsonFields.Format(position + motion.Offset)}");
                m.Finish();
            }
            o.Finish();
            return new ObstacleData(position, size, rotation, motion);
        }, ContentLimits.MaxObstacles);
        var portals = layout.Array("Portals", (e, path) =>
        {
            var p = new JsonFields(e, layout.File, path, layout.Problems);
            var data = new PortalData(p.Position("A"), p.Position("B"));
            p.Finish();
            return data;
        }, ContentLimits.MaxPortals);
        layout.Finish();
        return new LevelLayout(floors, walls, obstacles, portals);
    }

    /// <summary>
    /// Fills the settings field by field, with the ranges from ContentLimits. Rules that compare
    /// fields or files wait for CheckSettings, because here other values may not have been read
    /// yet. The levels and unreadable arguments come from LoadFolder and serve only the Levels
    /// list.
    /// </summary>
    private static GameSettings ReadSettings(JsonFields f, ContentRegistry registry, Dictionary<string, Level> levels, HashSet<string> unreadable)
    {
        var s = new GameSettings();
        s.BootstrapDelay = f.Float("BootstrapDelay", ContentLimits.BootstrapDelay);
        // Null is allowed and leaves LoopNotification unset by this method. The text has already
        // been read to find that out, so this call passes the name and its path instead of the
        // field.
        if (f.NullableString("LoopNotification") is { } notification)
            s.LoopNotification = registry.Resolve(registry.Notifications, notification, "notification", f.Problems, f.File, f.PathOf("LoopNotification"));
        s.AINames = f.Strings("AINames");
        s.StickmanHealth = f.Int("StickmanHealth", ContentLimits.Health);
        s.StickmanAngle = f.Float("StickmanAngle", ContentLimits.TargetingAngle);
        s.StickmanStunPower = f.Float("StickmanStunPower", ContentLimits.StunPower);
        s.StickmanStunDuration = f.Float("StickmanStunDuration", ContentLimits.Duration);
        s.StickmanStunAnimationDuration = f.Float("StickmanStunAnimationDuration", ContentLimits.Duration);
        s.StickmanJumpPower = f.Float("StickmanJumpPower", ContentLimits.JumpPower);
        // Read without a range so that 0 can be singled out: CheckSettings reports it as "must not
        // be 0", and the check below handles the rest. For example 0.05 is refused, since
        // JumpSpeed starts at 0.1, and a negative value is refused too.
        s.StickmanJumpDuration = f.Float("StickmanJumpDuration");
        // Divides the jump's distance: 0 has its own message, the rest must be a sane positive rate.
        if (s.StickmanJumpDuration != 0f) f.CheckRange("StickmanJumpDuration", s.StickmanJumpDuration, ContentLimits.JumpSpeed);
        s.DefaultTargetingAreaSize = f.Float("DefaultTargetingAreaSize", ContentLimits.TargetingAreaSize);
        s.StickmanMaterials = registry.ResolveAll(registry.Materials, f, "StickmanMaterials", "material");
        s.PlayerSpeed = f.Float("PlayerSpeed", ContentLimits.MoveSpeed);
        s.PlayerLerpSpeed = f.Float("PlayerLerpSpeed", ContentLimits.FollowRate);
        s.PlayerSlotFollowSpeed = f.Float("PlayerSlotFollowSpeed", ContentLimits.FollowRate);
        s.PlayerSlotRotationFollowMultiplier = f.Float("PlayerSlotRotationFollowMultiplier", ContentLimits.FollowMultiplier);
        s.PlayerFireInterval = f.Float("PlayerFireInterval", ContentLimits.FireInterval);
        s.PlayerSlotYInterval = f.Float("PlayerSlotYInterval", ContentLimits.SlotSpacing);
        s.PlayerMaxSlotCount = f.Int("PlayerMaxSlotCount", ContentLimits.SlotCount);
        s.PlayerDefaultCameraFOV = f.Int("PlayerDefaultCameraFOV", ContentLimits.CameraFieldOfView);
        s.MissileMoveSpeed = f.Float("MissileMoveSpeed", ContentLimits.MissileSpeed);
        s.MissileRotateSpeed = f.Float("MissileRotateSpeed", ContentLimits.MissileTurnRate);
        s.MissileDefaultColor = f.Color("MissileDefaultColor");
        s.UpgradeHealthAmount = f.Int("UpgradeHealthAmount", ContentLimits.HealthUpgrade);
        s.UpgradeSniperDuration = f.Int("UpgradeSniperDuration", ContentLimits.SniperDuration);
        s.UpgradeSniperTargetingAreaSize = f.Float("UpgradeSniperTargetingAreaSize", ContentLimits.TargetingAreaSize);
        s.UpgradeSniperCameraFOV = f.Int("UpgradeSniperCameraFOV", ContentLimits.CameraFieldOfView);
        s.FloorPadding = f.Float("FloorPadding", ContentLimits.FloorPadding);
        // Keys are collected as time and colour pairs, and both ends, 0 and 1, are valid times. No
        // cap is passed here, unlike for the layout lists.
        var keys = f.Array("HealthGradient", (e, path) =>
        {
            var k = new JsonFields(e, f.File, path, f.Problems);
            var key = (k.Float("Time"), k.Color("Color"));
            if (key.Item1 is < 0f or > 1f) k.Problem("Time", "must be between 0 and 1");
            k.Finish();
            return key;
        });
        // The probe keeps a missing field from also being told that it needs a key.
        if (keys.Length == 0 && f.Field("HealthGradient", optional: true) is not null) f.Problem("HealthGradient", "needs at least one colour key");
        // The gradient is built only from at least one key; otherwise the settings keep the one
        // they started with, and loading goes on to find further problems.
        if (keys.Length > 0) s.HealthGradient = new Gradient(keys);
        s.slotPrefab = registry.Resolve(registry.SlotTemplates, f, "slotPrefab", "slot template")!;
        s.playerUIPrefab = registry.Resolve(registry.LeaderboardTemplates, f, "playerUIPrefab", "leaderboard row template")!;
        s.throwSlotPrefab = registry.Resolve(registry.NodeTemplates, f, "throwSlotPrefab", "node template")!;
        s.missilePrefab = registry.Resolve(registry.MissileTemplates, f, "missilePrefab", "missile template")!;
        s.floatingTextPrefab = registry.Resolve(registry.LabelTemplates, f, "floatingTextPrefab", "text label template")!;
        s.MissileExplodeParticlePrefab = registry.Resolve(registry.ParticleTemplates, f, "MissileExplodeParticlePrefab", "particle effect template")!;
        s.UpgradePrefabs = registry.ResolveAll(registry.UpgradeTemplates, f, "UpgradePrefabs", "upgrade template");
        s.Sounds = SoundTableReader.Read(f, registry);
        var levelNames = f.Strings("Levels");
        var catalogue = new List<Level>();
        // Catalogue order follows the Levels list, and the index is needed for the path in the
        // message, such as $.Levels[2]. A name written twice adds the same level twice, which
        // CheckSettings then reports as an id already in use.
        for (int i = 0; i < levelNames.Length; i++)
        {
            // Three outcomes: a loaded level is added; one whose file failed to parse is passed
            // over, since that file already has its message; any other name is reported as having
            // no file.
            if (levels.TryGetValue(levelNames[i], out var level)) catalogue.Add(level);
            else if (unreadable.Contains($"{LevelsFolder}/{levelNames[i]}.json")) continue; // its own problem is reported
            else f.Problems.Add(f.File, $"$.Levels[{i}]", $"unknown level {JsonFields.Quote(levelNames[i])} (no file {LevelsFolder}/{JsonFields.Excerpt(levelNames[i])}.json)");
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
            // TryParse respects case here but also accepts numbers, so IsDefined turns down a
            // number that no member has. The message is given only for a real string, as with the
            // other names.
            if (Enum.TryParse<NotificationImportance>(importance, ignoreCase: false, out var value) && Enum.IsDefined(value)) channel.Importance = value;
            else if (c.Field("Importance", optional: true) is { ValueKind: JsonValueKind.String }) c.Problem("Importance", $"expected \"None\", \"Low\", \"Default\" or \"High\", found {JsonFields.Quote(importance)}");
            c.Finish();
            return channel;
        });
        return s;
    }

    /// <summary>The rules the game relies on: the catalogue's ids, non-empty tables and sane numbers.</summary>
    private static void CheckSettings(GameSettings s, Dictionary<string, Level> levels, ContentProblems problems)
    {
        const string file = SettingsFile;
        if (s.AINames.Length == 0) problems.Add(file, "$.AINames", "must not be empty");
        if (s.StickmanMaterials.Length == 0) problems.Add(file, "$.StickmanMaterials", "must not be empty");
        if (s.StickmanJumpDuration == 0f) problems.Add(file, "$.StickmanJumpDuration", "must not be 0");

        if (s.Levels.Length == 0) problems.Add(file, "$.Levels", "must name at least one level");
        // Ids that lie between 0 and n - 1 and never repeat must use up every number in that
        // range. With three levels, ids 2, 0, 1 pass; 0, 1, 3 fails on the range and 0, 1, 1 on
        // the repeat. Only ids in range enter this table.
        var seen = new Dictionary<int, Level>();
        foreach (var level in s.Levels)
        {
            if (level.Id < 0 || level.Id >= s.Levels.Length)
                problems.Add(level.Source, "$.Id", $"must be between 0 and {s.Levels.Length - 1} (the catalogue has {s.Levels.Length} levels), found {level.Id}");
            else if (seen.TryGetValue(level.Id, out var other))
                problems.Add(level.Source, "$.Id", $"{level.Id} is already the id of {other.Source}");
            else seen[level.Id] = level;
        }
        // The reverse check: a level file that the settings do not list is an error, not silently
        // ignored. Files that failed to parse are not in the dictionary, so they do not get this
        // message.
        foreach (var (name, level) in levels)
        {
            if (!s.Levels.Contains(level)) problems.Add(level.Source, "$", $"not in the catalogue: add {JsonFields.Quote(name)} to $.Levels of {SettingsFile}");
        }
        foreach (var level in s.Levels)
        {
            // These rules need both the level and the settings, so they could not run while the
            // level was read. A level without a layout counts as having no floors.
            var floors = level.Layout?.Floors ?? Array.Empty<FloorData>();
            for (int i = 0; i < floors.Length; i++)
            {
                var size = floors[i].Size;
                // A size that did not read, or not above 0, has its own problem already.
                bool sized = size.X > 0f && size.Y > 0f && size.Z > 0f;
                // Padding takes room from both sides: with a FloorPadding of 3 a floor must
                // measure at least 6 along X and Z, so 5 by 20 is reported and 6 by 6 passes.
                // Height is not compared.
                if (sized && (size.X < 2f * s.FloorPadding || size.Z < 2f * s.FloorPadding))
                    problems.Add(level.Source, $"$.Layout.Floors[{i}].Size", $"smaller than twice the FloorPadding of {SettingsFile} ({s.FloorPadding})");
                // A floor that spawns upgrades needs something to pick from. Its own list counts
                // if it has one, even when the settings offer some; only a null list falls back to
                // UpgradePrefabs. A floor with an amount of 0 may leave both empty.
                if (floors[i].MaxSpawnUpgradeAmount > 0 && floors[i].Upgrades is { Length: 0 })
                    problems.Add(level.Source, $"$.Layout.Floors[{i}].Upgrades", "upgrades are spawned but the floor's list of them is empty");
                else if (floors[i].MaxSpawnUpgradeAmount > 0 && floors[i].Upgrades is null && s.UpgradePrefabs.Length == 0)
                    problems.Add(level.Source, $"$.Layout.Floors[{i}].MaxSpawnUpgradeAmount", $"upgrades are spawned but $.UpgradePrefabs of {SettingsFile} is empty");
            }
        }
    }
}
