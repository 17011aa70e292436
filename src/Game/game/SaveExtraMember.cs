namespace Arcstar.Game;

/// <summary>
/// A member of the file's root object beyond the record's own, as a newer version of the game or another writer of
/// the format may add: kept as read, and written back by every save so that it is never lost. The value is what the
/// decoder gave: null, a primitive value, a string, or a record of System.Formats.Nrbf (an object or an array).
/// </summary>
public sealed record SaveExtraMember(string Name, object? Value);
