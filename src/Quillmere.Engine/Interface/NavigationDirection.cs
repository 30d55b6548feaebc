namespace Quillmere.Engine.Interface;

/// <summary>Where a focus move goes: up and down walk the page's rows in reading order, left and right stay in the row.</summary>
public enum NavigationDirection { Up, Down, Left, Right }
