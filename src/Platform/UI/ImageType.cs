namespace Arcstar.Platform.UI;

/// <summary>How an image's sprite covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>Stretched over the whole rectangle.</summary>
    Simple,

    /// <summary>Nine-sliced: the corners keep their size (<see cref="Image.SliceBorder"/>), the edges and middle stretch.</summary>
    Sliced,
}

/// <summary>How the fill amount cuts an image.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>Where a fill starts; <see cref="Auto"/> is the left for horizontal, the bottom for vertical and the top for radial fills.</summary>
public enum FillOrigin { Auto, Left, Right, Bottom, Top }
