using System.Numerics;

namespace Quietbrook.Platform.Input;

/// <summary>A finger as a device reports it: an id and where it is, in canvas units.</summary>
public readonly record struct TouchPoint(int FingerId, Vector2 Position);
