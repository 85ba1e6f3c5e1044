using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// The text table's reader, made at build time: the table is read on the way to the start screen,
/// where a reader built by reflection would cost more than the reading itself.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(TextList))]
internal sealed partial class TextTableJson : JsonSerializerContext;
