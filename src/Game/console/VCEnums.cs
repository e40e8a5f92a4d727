/*
 * Fixed option sets whose explicit numbers keep each value the same if the names are reordered.
 */
namespace ZentoVisualCommands;

public enum EVCAnchorPosition { TopLeft = 0, TopRight = 1, BottomRight = 2, BottomLeft = 3, Center = 4, Stretch = 5 }

public enum EVCItemSize { Normal = 0, Large = 1 }

public enum EVCParameterDisplayType { SingleLine = 0, MultiLine = 1 }

public enum EZentoDemoEnum { Item1 = 0, Item2 = 1, Item3 = 2 }
