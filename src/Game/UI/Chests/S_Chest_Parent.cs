using Fletch.Engine;

namespace Assets.Scripts.Game;

/// <summary>Sits on the chest room's chest group; the chest animation calls <see cref="KeySound"/>.</summary>
public class S_Chest_Parent : Component
{
    public void KeySound() => AudioManager2D.Instance?.PlaySound(SoundNames.key_collected);
}
