namespace Assets.Scripts.Game;

/// <summary>What the win screen needs of the random skin reward window: the skin it offers.</summary>
public interface IRandomSkinRewardWindow
{
    void Create(int skinIndex);
}
