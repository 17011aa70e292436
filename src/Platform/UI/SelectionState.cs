namespace Arcstar.Platform.UI;

/// <summary>The look of a control: as it rests, under the pointer, held down, or not usable.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }
