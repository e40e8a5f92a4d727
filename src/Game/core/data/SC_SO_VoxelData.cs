using HorizonMiner.Engine.Assets;

namespace HorizonMiner.Game;

/// <summary>
/// A voxel model in groups that fly apart as pieces. Voxel (X, Y, Z) sits at (X, Z, Y): model Z is up.
/// <see cref="CentoidPoint"/>, <see cref="MinSize"/> and <see cref="MaxSize"/> are in those placed axes.
/// </summary>
public class SC_SO_VoxelData : SC_SO_Data
{
    public List<SC_S_VoxelDataGroup> VoxelDataGroups = new();
    public int VoxelCount;
    public Vector3 CentoidPoint;
    public Vector3 MinSize;
    public Vector3 MaxSize;
    public int MinGroupSize;
    public int MaxGroupSize;

    /// <summary>Builds the groups from a voxel text: the model is cut into cubes of its group size.</summary>
    public static SC_SO_VoxelData FromText(VoxelText text, string id)
    {
        text.Commit();
        var data = new SC_SO_VoxelData { ID = id };
        int g = Math.Max(1, text.GroupSize);
        int cx = (text.SizeX + g - 1) / g, cy = (text.SizeY + g - 1) / g;
        var cells = new SortedDictionary<int, List<SC_S_VoxelData>>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (x, y, z, c) in text.Voxels)
        {
            int cell = x / g + cx * (y / g + cy * (z / g));
            if (!cells.TryGetValue(cell, out var list)) cells[cell] = list = new List<SC_S_VoxelData>();
            list.Add(new SC_S_VoxelData(x, y, z, c));
            var placed = new Vector3(x, z, y);
            min = Vector3.Min(min, placed);
            max = Vector3.Max(max, placed);
        }
        data.MinGroupSize = int.MaxValue;
        foreach (var list in cells.Values)
        {
            var sum = Vector3.Zero;
            foreach (var v in list) sum += new Vector3(v.X, v.Z, v.Y);
            data.VoxelDataGroups.Add(new SC_S_VoxelDataGroup { DataItems = list, CentroidPoint = sum / list.Count });
            data.VoxelCount += list.Count;
            data.MinGroupSize = Math.Min(data.MinGroupSize, list.Count);
            data.MaxGroupSize = Math.Max(data.MaxGroupSize, list.Count);
        }
        if (data.VoxelCount == 0) { data.MinGroupSize = 0; min = max = Vector3.Zero; }
        data.MinSize = min;
        data.MaxSize = max;
        data.CentoidPoint = (min + max) * 0.5f;
        return data;
    }
}

/// <summary>Registers the game's content importers with the loader (once, before the first definition loads).</summary>
public static class SC_DataImporters
{
    private static int _registered;

    public static void EnsureRegistered()
    {
        if (Interlocked.Exchange(ref _registered, 1) == 1) return;
        ContentFolderSource.RegisterImporter(new VoxelDataImporter());
        DataAssetJson.AddConverter(new SC_TutorialTriggerJsonConverter());
        DataAssetJson.AddTypeInfoResolver(SC_DataJsonContext.Default);
        // The definitions' field tables, compiled by the build: read without reflection.
        HorizonMiner.Generated.DataCatalogue.Register();
    }

    private sealed class VoxelDataImporter : IAssetImporter
    {
        public bool CanImport(string extension, Type type) => extension == ".vox" && type.IsAssignableFrom(typeof(SC_SO_VoxelData));

        public object Import(string key, string path, Type type, AssetImportContext context)
        {
            try
            {
                var text = VoxelText.Parse(File.ReadAllText(path), Path.GetFileNameWithoutExtension(path));
                var data = FromTextKeyed(text, key);
                return data;
            }
            catch (FormatException e)
            {
                throw new AssetLoadException($"Content file '{context.RelativePath}' (key '{key}'): {e.Message}", e);
            }
        }

        private static SC_SO_VoxelData FromTextKeyed(VoxelText text, string key)
        {
            var data = SC_SO_VoxelData.FromText(text, key);
            data.Key = key;
            data.Name = text.Name;
            return data;
        }
    }
}
