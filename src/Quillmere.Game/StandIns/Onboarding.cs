using Quillmere.Engine;

namespace Quillmere.Game.Interface;

/// <summary>Stand-in for the first-flight coaching.</summary>
public class Onboarding : Component
{
}
