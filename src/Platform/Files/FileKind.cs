namespace Arcstar.Platform.Files;

/// <summary>What a path names, as far as reading it as a file goes: a pipe or a device is <see cref="Other"/>.</summary>
public enum FileKind { Missing, Regular, Directory, Other }
