namespace Quillmere.Engine;

/// <summary>A component hook threw while the world runs with <see cref="HookErrorPolicy.Throw"/>.</summary>
public sealed class HookException : Exception
{
    public HookException(string message, Exception inner) : base(message, inner) { }
}
