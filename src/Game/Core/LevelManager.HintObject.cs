using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Rendering;

namespace Assets.Scripts.Game;

public sealed partial class LevelManager
{
    /// <summary>The look of a hint line drawn from the level's solution (a template with a line drawer at its root).</summary>
    public const string HintLineTemplateId = "templates/gameplay/hint_line";

    /// <summary>Spacing of the points a solution's hint line grows through, in world units.</summary>
    private const float HintPointSpacing = 0.15f;

    /// <summary>One hint path: its line drawer and the full point list it grows towards.</summary>
    public sealed class HintObject
    {
        public LineRenderer LineRenderer = null!;
        public Vector3[] Points = [];
        public int CurrentIndex;
    }

    /// <summary>The hint paths the next <see cref="ShowHint"/> draws (empty before the level starts).</summary>
    public IReadOnlyList<HintObject> Hints => m_hints;

    /// <summary>
    /// A level whose template names no hint object shows its reference solution: one line per drawing, from the
    /// arrow's resting point on its bow through the drag points, evenly spaced so that it grows smoothly. Built when
    /// the hint is first shown, because the bows (and so the press points) exist only once the level runs.
    /// </summary>
    private void BuildHintFromSolution()
    {
        if (m_hintObject is not null || GetComponent<LevelSolution>() is not { m_strokes.Length: > 0 } solution)
        {
            return;
        }

        var hint = new SceneObject("Hint");
        hint.Transform.SetParent(Transform, worldPositionStays: false);
        hint.SetActive(false);
        m_hintObject = hint;

        float hintZ = GameManager.Data.m_hintZPos;
        Template? look = Resources.GetTemplate(HintLineTemplateId);
        foreach (LevelSolutionStroke stroke in solution.m_strokes)
        {
            if (FindCar(stroke.m_arrow) is not { } car || stroke.m_path.Length == 0)
            {
                continue;
            }

            Vector3 press = car.CarResetter?.ArrowPos ?? car.Transform.Position;
            List<Vector3> corners = [press with { Z = hintZ }];
            foreach (Vector2 point in stroke.m_path)
            {
                corners.Add(new Vector3(point.X, point.Y, hintZ));
            }

            SceneObject lineObject = look?.Instantiate(hint.Transform) ?? new SceneObject("HintLine");
            lineObject.Name = "Hint" + car.Name;
            lineObject.Transform.SetParent(hint.Transform, worldPositionStays: false);
            LineRenderer line = lineObject.GetComponent<LineRenderer>() ?? lineObject.AddComponent<LineRenderer>();
            line.UseWorldSpace = true;
            line.PositionCount = 0;
            m_hints.Add(new HintObject { LineRenderer = line, Points = Resample(Smooth(corners), HintPointSpacing) });
        }
    }

    private Car? FindCar(string name)
    {
        var cars = new List<Car>();
        LevelRoot.SceneObject.GetComponentsInChildren(cars, includeInactive: true);
        return cars.Find(car => car.Name == name);
    }

    /// <summary>Rounds the corners of a drawn path (two passes of corner cutting), keeping its two ends.</summary>
    private static List<Vector3> Smooth(List<Vector3> corners)
    {
        for (int pass = 0; pass < 2 && corners.Count > 2; pass++)
        {
            List<Vector3> cut = [corners[0]];
            for (int i = 0; i < corners.Count - 1; i++)
            {
                cut.Add(Vector3.Lerp(corners[i], corners[i + 1], 0.25f));
                cut.Add(Vector3.Lerp(corners[i], corners[i + 1], 0.75f));
            }

            cut.Add(corners[^1]);
            corners = cut;
        }

        return corners;
    }

    /// <summary>The polyline through <paramref name="corners"/> as points at most <paramref name="spacing"/> apart, every corner kept.</summary>
    private static Vector3[] Resample(List<Vector3> corners, float spacing)
    {
        List<Vector3> points = [corners[0]];
        for (int i = 1; i < corners.Count; i++)
        {
            Vector3 from = corners[i - 1];
            Vector3 to = corners[i];
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / spacing));
            for (int step = 1; step <= steps; step++)
            {
                points.Add(Vector3.Lerp(from, to, step / (float)steps));
            }
        }

        return [.. points];
    }
}
