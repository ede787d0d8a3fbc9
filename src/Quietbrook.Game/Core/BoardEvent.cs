namespace Quietbrook.Game.Core;

/// <summary>Names of the board's events. Only the two pause events are raised; the rest are kept as names.</summary>
public static class BoardEvent
{
    public const string MATCH = "match";
    public const string MOVE_COMPLETE = "moveCompete";
    public const string VALID_MOVE_COMPLETE = "validMoveCompete";
    public const string VALID_MOVE_COMPLETE_FIRST = "validMoveCompeteFirst";
    public const string NO_MORE_MOVES = "noMoreMoves";
    public const string STEP = "step";
    public const string UPDATE_GOALS = "UpdateGoals";
    public const string DESTRUCTION = "destruction";
    public const string BUY_FIVE_STEP = "BuyFiveStep";
    public const string DROP_OBJECT_COLLECT = "dropObjectCollect";
    public const string SWAP = "swap";
    public const string TIME_CHANGE = "timeChange";

    /// <summary>The top panel opened its options: the board pauses.</summary>
    public const string BOARD_PAUSE = "Board_pause";

    /// <summary>The top panel closed its options: the board plays on.</summary>
    public const string BOARD_REMOVE_PAUSE = "Board_remove_pause";

    public const string TIME_FINISH = "time_finish";
}
