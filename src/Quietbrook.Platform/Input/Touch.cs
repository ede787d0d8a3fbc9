using System.Numerics;

namespace Quietbrook.Platform.Input;

/// <summary>One finger on the screen in the current frame; positions are in canvas units (origin at the centre, y up).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
