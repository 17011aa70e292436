namespace Arcstar.Platform.Content;

/// <summary>
/// An asset that content refers to by resource path (a template, a mesh, a clip, an effect...).
/// The store loads each path once per type and caches it.
/// </summary>
public interface IContentAsset<TSelf> where TSelf : class, IContentAsset<TSelf>
{
    /// <summary>Loads the asset, or returns null when nothing exists at that path. Broken content throws <see cref="ContentException"/>.</summary>
    static abstract TSelf? LoadAsset(ContentStore store, string resourcePath);
}
