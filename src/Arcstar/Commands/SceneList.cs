using Arcstar.Platform.Content;

namespace Arcstar.Commands;

/// <summary>"arcstar --list-scenes": the scenes --scene can start at, in build order.</summary>
internal static class SceneList
{
    /// <summary>The name of the scene catalogue's file in the scenes folder; it is not a scene.</summary>
    public const string CatalogueName = "catalogue";

    public static int Print(string contentRoot, TextWriter output)
    {
        var store = new ContentStore(contentRoot, new ComponentRegistry());
        IReadOnlyList<string> catalogue;
        try
        {
            catalogue = store.Catalogue.Names;
        }
        catch (ContentException e)
        {
            throw new UsageException(e.Message);
        }
        int missing = 0;
        output.WriteLine("Scenes, by build index (--scene NAME starts at one):");
        for (int i = 0; i < catalogue.Count; i++)
        {
            if (store.SceneExists(catalogue[i])) output.WriteLine($"  {i,3}  {catalogue[i]}");
            else missing++;
        }
        foreach (string name in Uncatalogued(contentRoot, catalogue))
            output.WriteLine($"    -  {name} (not in the catalogue: it has no build index)");
        if (missing > 0)
            output.WriteLine($"{missing} more catalogue entries have no scene file yet.");
        return 0;
    }

    /// <summary>Whether --scene may start at <paramref name="name"/>: a scene file exists under that name.</summary>
    public static bool IsScene(ContentStore store, string name) => name != CatalogueName && store.SceneExists(name);

    /// <summary>
    /// Refuses a name that --scene cannot start at, saying whether the catalogue lists it (a level not written yet)
    /// or it is no scene at all.
    /// </summary>
    public static void CheckStartable(ContentStore store, string name)
    {
        if (IsScene(store, name)) return;
        if (name != CatalogueName && store.Catalogue.IndexOf(name) >= 0)
            throw new UsageException($"the scene '{name}' is in the catalogue but this build has no file for it yet (arcstar --list-scenes lists the scenes that exist)");
        throw new UsageException($"unknown scene '{name}' (arcstar --list-scenes lists the scenes)");
    }

    private static IEnumerable<string> Uncatalogued(string contentRoot, IReadOnlyList<string> catalogue)
    {
        string folder = Path.Combine(contentRoot, "scenes");
        if (!Directory.Exists(folder)) return [];
        return Directory.EnumerateFiles(folder, "*.json")
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .Where(n => n != CatalogueName && !catalogue.Contains(n))
            .Order(StringComparer.Ordinal);
    }
}
