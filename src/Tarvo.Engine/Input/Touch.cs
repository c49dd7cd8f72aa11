using System.Numerics;

namespace Tarvo.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
}

/// <summary>One finger in one frame: screen pixels (origin top-left) and its movement since the last frame.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);
