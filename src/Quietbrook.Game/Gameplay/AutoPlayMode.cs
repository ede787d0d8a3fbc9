namespace Quietbrook.Game.Gameplay;

/// <summary>Which reply the player bot picks.</summary>
public enum AutoPlayMode
{
    /// <summary>Always the right reply.</summary>
    Right,

    /// <summary>Always the wrong reply.</summary>
    Wrong,

    /// <summary>Either, at random.</summary>
    Random,
}
