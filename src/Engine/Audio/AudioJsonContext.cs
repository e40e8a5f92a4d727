using System.Text.Json;
using System.Text.Json.Serialization;

namespace HorizonMiner.Engine.Audio;

/// <summary>
/// Compiled JSON metadata for the bank files (read at start-up) and the recipes the sound cache is keyed
/// by, so a start neither builds reflection metadata for them nor reads their fields through reflection.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true, NumberHandling = JsonNumberHandling.AllowReadingFromString)]
[JsonSerializable(typeof(BankFile))]
[JsonSerializable(typeof(SoundDef))]
internal partial class AudioJsonContext : JsonSerializerContext
{
}
