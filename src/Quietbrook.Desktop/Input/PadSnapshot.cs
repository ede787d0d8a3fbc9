namespace Quietbrook.Desktop.Input;

/// <summary>
/// What a gamepad reports in one frame: the d-pad, the bottom and right face buttons (A and B on
/// most pads) and the left stick, from -1 to 1 each way (y is down, as pads report it).
/// </summary>
internal readonly record struct PadSnapshot(bool Left, bool Right, bool Up, bool Down, bool A, bool B, float StickX, float StickY);
