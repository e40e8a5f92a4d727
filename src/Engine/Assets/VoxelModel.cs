using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Assets;

/// <summary>
/// A grid of voxels with palette colour indices: 0 is empty, 1..N index <see cref="Palette"/> (1-based).
/// x runs right, y up, z forward (into the screen). One model gives the mesh and the break-apart particles.
/// </summary>
public sealed class VoxelModel
{
    public VoxelModel(string name, int sizeX, int sizeY, int sizeZ, Color[] palette)
    {
        Name = name;
        SizeX = sizeX;
        SizeY = sizeY;
        SizeZ = sizeZ;
        Palette = palette;
        Indices = new byte[sizeX * sizeY * sizeZ];
    }

    public string Name { get; }
    public int SizeX { get; }
    public int SizeY { get; }
    public int SizeZ { get; }
    /// <summary>Colours for indices 1..Palette.Length (index i uses Palette[i - 1]).</summary>
    public Color[] Palette { get; }
    public byte[] Indices { get; }

    public int IndexOf(int x, int y, int z) => x + SizeX * (y + SizeY * z);

    public bool InBounds(int x, int y, int z) => x >= 0 && y >= 0 && z >= 0 && x < SizeX && y < SizeY && z < SizeZ;

    public byte this[int x, int y, int z]
    {
        get => InBounds(x, y, z) ? Indices[IndexOf(x, y, z)] : (byte)0;
        set => Indices[IndexOf(x, y, z)] = value;
    }

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var b in Indices) if (b != 0) n++;
            return n;
        }
    }

    public Color ColorOf(byte index) => index == 0 || index > Palette.Length ? Color.Clear : Palette[index - 1];
}
