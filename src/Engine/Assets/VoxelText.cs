/*
 * Reads, edits and writes voxel models as text, and converts them to the engine's VoxelModel. The
 * cells live in two forms: the Voxels list, which Parse fills, and a dense grid, which Get and Set
 * use and which is built from the list when first needed. Set changes the grid alone, so the list
 * is stale until Commit copies the grid back. ToModel and Write call Commit themselves; code that
 * reads Voxels directly after Set must call it first.
 */
using System.Globalization;
using System.Text;
using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Assets;

/// <summary>
/// The text form of a voxel model (".vox" files under content/voxels): a header, then one picture per depth
/// layer as the camera sees it. Model axes: X right, Y depth (layer 0 nearest the camera), Z up; the first
/// row of a layer is the top (Z = size - 1). Cells: '.' empty, '1'..'8' a 1-based palette index.
/// <code>
/// voxels 1
/// size 12 4 16
/// group 2
/// palette #aabbcc #...
/// layer 0
/// ....11....
/// </code>
/// </summary>
public sealed class VoxelText
{
    /// <summary>
    /// A cell is a single digit, and Parse checks cells against a literal '8', so a change here
    /// must be made there too.
    /// </summary>
    public const int MaxPalette = 8;

    public string Name = "";
    /// <summary>
    /// Zero means not set yet, which Parse relies on to detect a missing size line.
    /// </summary>
    public int SizeX, SizeY, SizeZ;
    /// <summary>Edge of the cubic cells the model is cut into when it breaks apart.</summary>
    public int GroupSize = 2;
    public Color[] Palette = Array.Empty<Color>();
    /// <summary>Voxels in model axes with their 1-based colour index.</summary>
    public readonly List<(byte X, byte Y, byte Z, byte Colour)> Voxels = new();

    /// <summary>
    /// One byte per cell, 0 for empty, with x running fastest, then y, then z: at size 12 4 16,
    /// cell (2, 1, 3) is at 2 + 12 * (1 + 4 * 3) = 158. Null until first needed.
    /// </summary>
    private byte[]? _grid;

    public VoxelText() { }

    /// <summary>
    /// Starts an empty model with its grid in place, to be filled through Set.
    /// </summary>
    public VoxelText(string name, int sizeX, int sizeY, int sizeZ, Color[] palette)
    {
        Name = name;
        SizeX = sizeX; SizeY = sizeY; SizeZ = sizeZ;
        Palette = palette;
        _grid = new byte[sizeX * sizeY * sizeZ];
    }

    /// <summary>
    /// Cells outside the model read as empty, so callers may probe neighbours without checking
    /// bounds.
    /// </summary>
    public byte Get(int x, int y, int z)
    {
        if (x < 0 || y < 0 || z < 0 || x >= SizeX || y >= SizeY || z >= SizeZ) return 0;
        EnsureGrid();
        return _grid![x + SizeX * (y + SizeY * z)];
    }

    /// <summary>
    /// Writes outside the model are ignored. Colour 0 clears a cell, and Commit then drops it from
    /// the list.
    /// </summary>
    public void Set(int x, int y, int z, byte colour)
    {
        if (x < 0 || y < 0 || z < 0 || x >= SizeX || y >= SizeY || z >= SizeZ) return;
        EnsureGrid();
        _grid![x + SizeX * (y + SizeY * z)] = colour;
        Rebuild();
    }

    /// <summary>
    /// Builds the grid once, from the sizes and Voxels as they are at that moment. Later direct
    /// changes to either do not reach it.
    /// </summary>
    private void EnsureGrid()
    {
        if (_grid != null) return;
        _grid = new byte[SizeX * SizeY * SizeZ];
        foreach (var v in Voxels) _grid[v.X + SizeX * (v.Y + SizeY * v.Z)] = v.Colour;
    }

    private bool _dirty;
    /// <summary>
    /// Only marks the list as stale, so a run of many Set calls costs one full scan in Commit
    /// rather than one each.
    /// </summary>
    private void Rebuild() => _dirty = true;

    /// <summary>Refreshes <see cref="Voxels"/> from edits made with <see cref="Set"/> (z, then y, then x order).</summary>
    public void Commit()
    {
        if (!_dirty || _grid == null) return;
        Voxels.Clear();
        for (int z = 0; z < SizeZ; z++)
            for (int y = 0; y < SizeY; y++)
                for (int x = 0; x < SizeX; x++)
                {
                    var c = _grid[x + SizeX * (y + SizeY * z)];
                    if (c != 0) Voxels.Add(((byte)x, (byte)y, (byte)z, c));
                }
        _dirty = false;
    }

    /// <summary>The model in engine axes (x right, y up, z forward): model Z becomes y, model Y becomes z.</summary>
    public VoxelModel ToModel()
    {
        Commit();
        var model = new VoxelModel(Name, SizeX, SizeZ, SizeY, Palette);
        // The y and z swap matches the swapped sizes above: voxel (3, 1, 10) lands at model[3, 10,
        // 1].
        foreach (var v in Voxels) model[v.X, v.Z, v.Y] = v.Colour;
        return model;
    }

    /// <summary>
    /// Reads line by line, with layer and row tracking the picture being filled. Size must come
    /// before the first layer, and the palette before rows that use its colours. Layers may come in
    /// any order or be left out, but a given one must be complete. Faults throw a FormatException,
    /// with the line number where one applies.
    /// </summary>
    public static VoxelText Parse(string text, string name)
    {
        var vt = new VoxelText { Name = name };
        var lines = text.Replace("\r\n", "\n").Split('\n');
        int layer = -1, row = 0;
        bool sawHeader = false;
        var seenLayers = new HashSet<int>();
        for (int i = 0; i < lines.Length; i++)
        {
            var raw = lines[i];
            int hash = raw.IndexOf('#');
            // '#' also starts palette colours: only cut comments on lines that are not the palette.
            var line = raw.TrimStart().StartsWith("palette", StringComparison.Ordinal) ? raw.Trim() : (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Err(string m) => $"line {i + 1}: {m}";
            switch (parts[0])
            {
                case "voxels":
                    if (parts.Length != 2 || parts[1] != "1") throw new FormatException(Err("unsupported voxel format version"));
                    sawHeader = true;
                    break;
                case "size":
                    if (parts.Length != 4 || !TryDim(parts[1], out vt.SizeX) || !TryDim(parts[2], out vt.SizeY) || !TryDim(parts[3], out vt.SizeZ))
                        throw new FormatException(Err("size needs three whole numbers from 1 to 256"));
                    break;
                case "group":
                    if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out vt.GroupSize) || vt.GroupSize < 1)
                        throw new FormatException(Err("group needs a whole number of at least 1"));
                    break;
                case "palette":
                    if (parts.Length < 2 || parts.Length - 1 > MaxPalette) throw new FormatException(Err($"palette needs 1 to {MaxPalette} colours"));
                    vt.Palette = new Color[parts.Length - 1];
                    for (int p = 1; p < parts.Length; p++)
                        if (!Color.TryParseHex(parts[p], out vt.Palette[p - 1])) throw new FormatException(Err($"'{parts[p]}' is not a colour"));
                    break;
                case "layer":
                    if (vt.SizeX == 0) throw new FormatException(Err("layer before size"));
                    // The previous layer must be checked before the parse below overwrites layer,
                    // or its row count would be tested against the wrong index.
                    if (layer >= 0 && row != vt.SizeZ) throw new FormatException(Err($"layer {layer} has {row} rows, expected {vt.SizeZ}"));
                    if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out layer) || layer < 0 || layer >= vt.SizeY)
                        throw new FormatException(Err($"layer needs an index from 0 to {vt.SizeY - 1}"));
                    if (!seenLayers.Add(layer)) throw new FormatException(Err($"layer {layer} given twice"));
                    row = 0;
                    break;
                default:
                    if (layer < 0) throw new FormatException(Err($"unexpected '{parts[0]}'"));
                    if (line.Length != vt.SizeX) throw new FormatException(Err($"row is {line.Length} cells wide, expected {vt.SizeX}"));
                    if (row >= vt.SizeZ) throw new FormatException(Err($"layer {layer} has more than {vt.SizeZ} rows"));
                    // Rows are listed from the top: with 16 rows, row 0 is z = 15 and row 15 is z
                    // = 0.
                    int z = vt.SizeZ - 1 - row;
                    for (int x = 0; x < line.Length; x++)
                    {
                        char c = line[x];
                        if (c == '.') continue;
                        if (c < '1' || c > '8') throw new FormatException(Err($"cell '{c}' is not '.' or 1 to 8"));
                        int index = c - '0';
                        // With no palette line yet the length is 0, so any coloured cell fails
                        // here.
                        if (index > vt.Palette.Length) throw new FormatException(Err($"colour {index} is past the palette of {vt.Palette.Length}"));
                        vt.Voxels.Add(((byte)x, (byte)layer, (byte)z, (byte)index));
                    }
                    row++;
                    break;
            }
        }
        if (!sawHeader) throw new FormatException("missing 'voxels 1' header");
        if (vt.SizeX == 0) throw new FormatException("missing size");
        // The last layer has no layer line after it to trigger the row check, so it is checked
        // here.
        if (layer >= 0 && row != vt.SizeZ) throw new FormatException($"layer {layer} has {row} rows, expected {vt.SizeZ}");
        if (vt.Voxels.Count == 0) throw new FormatException("the model has no voxels");
        return vt;
    }

    /// <summary>
    /// Channels are clamped to 0..1 and rounded to a byte, so 0.5 becomes 128, written 80. Alpha is
    /// not written.
    /// </summary>
    private static string Hex(Color c)
    {
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"#{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}");
    }

    /// <summary>
    /// The upper limit of 256 keeps the highest coordinate at 255, which fits the bytes in Voxels.
    /// </summary>
    private static bool TryDim(string s, out int v) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= 1 && v <= 256;

    /// <summary>Writes the text form; layers with no voxels are left out.</summary>
    public string Write(string? comment = null)
    {
        Commit();
        EnsureGrid();
        var sb = new StringBuilder();
        if (!string.IsNullOrEmpty(comment))
            foreach (var c in comment.Split('\n')) sb.Append("# ").Append(c).Append('\n');
        sb.Append("voxels 1\n");
        sb.Append(CultureInfo.InvariantCulture, $"size {SizeX} {SizeY} {SizeZ}\n");
        sb.Append(CultureInfo.InvariantCulture, $"group {GroupSize}\n");
        sb.Append("palette");
        foreach (var p in Palette) sb.Append(' ').Append(Hex(p));
        sb.Append('\n');
        for (int y = 0; y < SizeY; y++)
        {
            bool any = false;
            for (int z = 0; z < SizeZ && !any; z++)
                for (int x = 0; x < SizeX && !any; x++) any = Get(x, y, z) != 0;
            // Parse leaves cells of an absent layer empty, so skipping it loses nothing.
            if (!any) continue;
            sb.Append(CultureInfo.InvariantCulture, $"layer {y}\n");
            // Goes from the highest z down, the reverse of the row to z mapping in Parse.
            for (int z = SizeZ - 1; z >= 0; z--)
            {
                for (int x = 0; x < SizeX; x++)
                {
                    var c = Get(x, y, z);
                    sb.Append(c == 0 ? '.' : (char)('0' + c));
                }
                sb.Append('\n');
            }
        }
        return sb.ToString();
    }
}
