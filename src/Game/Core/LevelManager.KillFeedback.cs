using System.Numerics;

namespace Assets.Scripts.Game;

public sealed partial class LevelManager
{
    /// <summary>A popup waiting in the queue: a combo popup of <see cref="comboIndex"/>, or a headshot.</summary>
    public struct KillFeedback
    {
        public int comboIndex;
        public bool headshot;
        public Vector3 position;

        public KillFeedback()
        {
            comboIndex = -1;
        }
    }
}
