using System.Text.Json.Serialization;

namespace HorizonMiner.Engine.Assets;

/// <summary>
/// Base of editor-authored definitions loaded from JSON files under the content folder.
/// <see cref="Key"/> is the asset key it was loaded under (its path without extension), <see cref="Name"/> the file name.
/// </summary>
public abstract class DataAsset
{
    [JsonIgnore] public string Name = "";
    [JsonIgnore] public string Key = "";

    public override string ToString() => string.IsNullOrEmpty(Key) ? GetType().Name : Key;
}

/// <summary>Raw text (or bytes) of a content file, for assets that their user parses itself (audio banks, tables).</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }
    public byte[] Bytes { get; }
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
}
