using System.Text.Json.Serialization;

namespace Salvo.Engine.Tests;

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(DeviceTests.Record))]
internal sealed partial class TestRecords : JsonSerializerContext;
