namespace Quietbrook.Game.Persistence;

/// <summary>The storage module that keeps the player's record in the save store.</summary>
public class DatabaseManagerMobile : DatabaseManager
{
}
