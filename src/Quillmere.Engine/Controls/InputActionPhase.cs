/*
 * Tells handlers, through InputContext, which phase an action is in.
 */
namespace Quillmere.Engine.Controls;

public enum InputActionPhase { Waiting, Started, Performed, Canceled }
