namespace Arcstar.Platform.Adverts;

/// <summary>What the SDK reports when it has started: the key of the account it serves.</summary>
public sealed record AdSdkConfiguration(string SdkKey);
