using System.Numerics;

namespace Shopfloor.Platform.Input;

/// <summary>One finger on the screen: its position and its movement since the last frame, in pixels (origin bottom-left).</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);
