using System.Numerics;
using Fletch.Engine.Rendering;

namespace Assets.Scripts.Game;

public sealed partial class LevelManager
{
    /// <summary>One hint path: its line drawer and the full point list it grows towards.</summary>
    public sealed class HintObject
    {
        public LineRenderer LineRenderer = null!;
        public Vector3[] Points = [];
        public int CurrentIndex;
    }
}
