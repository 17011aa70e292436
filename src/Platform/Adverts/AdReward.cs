namespace Arcstar.Platform.Adverts;

/// <summary>What a rewarded video's account promises for watching it: a label and an amount.</summary>
public readonly record struct AdReward(string Label, int Amount);
