namespace Quietbrook.Game.Persistence;

/// <summary>The save store.</summary>
public class SaveState
{
}
