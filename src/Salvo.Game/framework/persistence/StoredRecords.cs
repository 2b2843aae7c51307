using System.Text.Json.Serialization;

namespace KESTREL;

/// <summary>The records the game stores as JSON, generated at build time so that a native build needs no reflection.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(Player))]
[JsonSerializable(typeof(Progress))]
internal sealed partial class StoredRecords : JsonSerializerContext;
