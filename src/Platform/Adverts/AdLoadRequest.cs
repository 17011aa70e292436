namespace Arcstar.Platform.Adverts;

/// <summary>A load the SDK took on: at what game time, of which format, for which ad unit.</summary>
public readonly record struct AdLoadRequest(double GameTime, AdFormat Format, string AdUnitId);
