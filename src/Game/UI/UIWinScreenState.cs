/*
 * Stages of the win screen: at most one reward stage, then Continue.
 */
namespace Assets.Scripts.Game;

public enum UIWinScreenState
{
    Uninitialized = 0,
    Chests = 1,
    RandomGift = 2,
    RandomSkin = 3,
    Continue = 4,
}
