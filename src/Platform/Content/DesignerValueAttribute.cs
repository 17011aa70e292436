namespace Arcstar.Platform.Content;

/// <summary>
/// Lets content set a non-public field. Public fields and public settable properties are settable without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DesignerValueAttribute : Attribute;
