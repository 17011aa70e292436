namespace Arcstar.Galleries;

/// <summary>The showcase scenes' behaviours, for the engine's component registry.</summary>
public static class GalleryAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GalleryAssembly).Assembly;
}
