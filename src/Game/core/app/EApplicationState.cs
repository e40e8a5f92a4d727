/*
 * Lists the states SC_AppStateMachine moves between; it starts in NONE, which has no handler in
 * SetGameState.
 */
namespace HorizonMiner.Game;

public enum EApplicationState
{
    NONE = 0,
    FE_INIT = 1,
    FE_MENU = 2,
    FE_EXIT = 3,
    GAME_INIT = 4,
    GAME_START = 5,
    GAME_IN_PROGRESS = 6,
    GAME_PAUSE = 7,
    GAME_PAUSE_WITH_UI = 8,
    GAME_END = 9,
    GAME_RESTART = 10,
    GAME_RESTART_SOFT = 11,
    GAME_RETURN_TO_MENU = 12,
}
