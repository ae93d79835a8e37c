using System.Globalization;
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Hosting;

namespace Assets.Scripts.Game;

/// <summary>
/// Tries what a player tries first on a level and reports the attempts that win it although the level was not
/// designed for them: each archer's straight shots at the targets of its colour (an archer with none aims at every
/// target and obstacle), a path from the bow through all its targets in a line (every order), every combination of
/// these over several archers, and each drawing of a several-drawing solution alone. Kinds the level's
/// <see cref="LevelSolution.m_probeAllows"/> names are not tried. Every attempt is a full headless replay through
/// <see cref="LevelSolutionPlayer"/>.
/// </summary>
public sealed class LevelProbe
{
    /// <summary>Attempts tried per level at most, singles first, then pairs, then larger combinations.</summary>
    public const int DefaultAttemptLimit = 160;

    /// <summary>Targets up to this count are joined in every order; more in the order nearest first.</summary>
    private const int MaxPermutedTargets = 4;

    private readonly string m_contentDirectory;

    public LevelProbe(string contentDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentDirectory);
        m_contentDirectory = contentDirectory;
    }

    public int AttemptLimit { get; init; } = DefaultAttemptLimit;

    /// <summary>Stop at the first winning attempt (one is enough to show the level falls); false tries them all.</summary>
    public bool StopAtFirstWin { get; init; } = true;

    /// <summary>Where the replays' log lines go; the engine's default when null.</summary>
    public Action<Fletch.Engine.Diagnostics.LogLevel, string>? LogSink { get; init; }

    /// <summary>Probes one level template.</summary>
    public LevelProbeReport Probe(string levelId)
    {
        ArgumentException.ThrowIfNullOrEmpty(levelId);
        LevelLayout? layout = Survey(levelId);
        if (layout is null)
        {
            return new LevelProbeReport(levelId, string.Empty, 0, [], [$"{levelId}: no such level template, or its root has no LevelSolution"]);
        }

        List<LevelProbeAttempt> attempts = Attempts(layout, out bool truncated);
        var player = new LevelSolutionPlayer(m_contentDirectory) { LogSink = LogSink };
        var wins = new List<LevelProbeAttempt>();
        var problems = new List<string>();
        int tried = 0;
        foreach (LevelProbeAttempt attempt in attempts)
        {
            tried++;
            LevelReplayResult result = player.Play(levelId, _ => attempt.Strokes);
            if (result.Problems.Count > 0)
            {
                problems.AddRange(result.Problems.Select(problem => $"{attempt.Description}: {problem}"));
                break;
            }

            if (result.Won)
            {
                wins.Add(attempt);
                if (StopAtFirstWin)
                {
                    break;
                }
            }
        }

        return new LevelProbeReport(levelId, layout.Title, tried, wins, problems) { Truncated = truncated, Allowed = layout.Allowed };
    }

    /// <summary>The attempts <see cref="Probe"/> would try on a level, in order (empty when the level cannot be read).</summary>
    public IReadOnlyList<LevelProbeAttempt> ListAttempts(string levelId) => Survey(levelId) is { } layout ? Attempts(layout, out _) : [];

    private List<LevelProbeAttempt> Attempts(LevelLayout layout, out bool truncated)
    {
        List<LevelProbeAttempt> all = [.. AllAttempts(layout).Where(attempt => !layout.Allowed.HasFlag(attempt.Kind)).Take(AttemptLimit + 1)];
        truncated = all.Count > AttemptLimit;
        return truncated ? all.GetRange(0, AttemptLimit) : all;
    }

    /// <summary>Every attempt, lazily: singles, the solution's drawings alone, then combinations of growing size.</summary>
    private static IEnumerable<LevelProbeAttempt> AllAttempts(LevelLayout layout)
    {
        var choices = layout.Archers.Select(archer => ChoicesOf(archer, layout)).ToList();
        foreach (Choice choice in choices.SelectMany(static own => own))
        {
            yield return new LevelProbeAttempt(choice.Kind, choice.Description, [choice.Stroke]);
        }

        if (layout.SolutionStrokes.Count > 1)
        {
            for (int i = 0; i < layout.SolutionStrokes.Count; i++)
            {
                LevelSolutionStroke stroke = layout.SolutionStrokes[i];
                yield return new LevelProbeAttempt(
                    LevelProbeAttemptKind.SolutionStroke,
                    string.Create(CultureInfo.InvariantCulture, $"the solution's drawing {i + 1} ({stroke.m_arrow}) alone"),
                    [stroke]);
            }
        }

        if (layout.Allowed.HasFlag(LevelProbeAttemptKind.Combination))
        {
            yield break;
        }

        for (int size = 2; size <= choices.Count; size++)
        {
            foreach (IReadOnlyList<int> archers in Subsets(choices.Count, size))
            {
                foreach (IReadOnlyList<Choice> combination in Product(archers.Select(index => choices[index]).ToList()))
                {
                    yield return new LevelProbeAttempt(
                        LevelProbeAttemptKind.Combination,
                        string.Join(" + ", combination.Select(static choice => choice.Description)),
                        [.. combination.Select(static choice => choice.Stroke)]);
                }
            }
        }
    }

    private static List<Choice> ChoicesOf(Archer archer, LevelLayout layout)
    {
        var own = layout.Targets.Where(target => target.Colour == archer.Colour).ToList();
        var choices = new List<Choice>();
        IEnumerable<Spot> aims = own.Count > 0 ? own : layout.Targets.Concat(layout.Obstacles);
        foreach (Spot aim in aims)
        {
            choices.Add(new Choice(
                LevelProbeAttemptKind.StraightShot,
                $"straight shot of {archer.Name} at {aim.Name}",
                new LevelSolutionStroke { m_arrow = archer.Name, m_path = [aim.Position] }));
        }

        if (own.Count >= 2)
        {
            IEnumerable<IReadOnlyList<Spot>> orders = own.Count <= MaxPermutedTargets ? Permutations(own) : [NearestFirst(archer.Position, own)];
            foreach (IReadOnlyList<Spot> order in orders)
            {
                choices.Add(new Choice(
                    LevelProbeAttemptKind.TargetLine,
                    $"{archer.Name} through {string.Join(", ", order.Select(static target => target.Name))}",
                    new LevelSolutionStroke { m_arrow = archer.Name, m_path = [.. order.Select(static target => target.Position)] }));
            }
        }

        return choices;
    }

    /// <summary>Reads the level's archers, targets and obstacles from a fresh instance (no frame is run).</summary>
    private LevelLayout? Survey(string levelId)
    {
        EngineRuntime.Create(new EngineOptions { ContentDirectory = m_contentDirectory, DataDirectory = Path.GetTempPath() });
        if (LogSink is { } sink)
        {
            Log.Sink = sink;
        }

        if (Resources.GetTemplate(levelId) is not { } template)
        {
            return null;
        }

        SceneObject level = template.Instantiate();
        if (level.GetComponent<LevelSolution>() is not { } solution)
        {
            return null;
        }

        var cars = new List<Car>();
        var targets = new List<FinishTrigger>();
        var obstacles = new List<Obstacle>();
        level.GetComponentsInChildren(cars);
        level.GetComponentsInChildren(targets);
        level.GetComponentsInChildren(obstacles);
        return new LevelLayout(
            solution.m_title,
            solution.m_probeAllows,
            [.. cars.Select(static car => new Archer(car.Name, car.FinishIndex, Flat(car.Transform.Position)))],
            [.. targets.Select(static target => new Spot(target.Name, target.CarIndex, Flat(target.Transform.Position)))],
            [.. obstacles.Select(static obstacle => new Spot(obstacle.Name, -1, Flat(obstacle.Transform.Position)))],
            [.. solution.m_strokes]);
    }

    private static Vector2 Flat(Vector3 position) => new(position.X, position.Y);

    private static IReadOnlyList<Spot> NearestFirst(Vector2 from, List<Spot> spots)
    {
        var left = new List<Spot>(spots);
        var order = new List<Spot>();
        Vector2 at = from;
        while (left.Count > 0)
        {
            Spot next = left.MinBy(spot => Vector2.DistanceSquared(at, spot.Position))!;
            order.Add(next);
            left.Remove(next);
            at = next.Position;
        }

        return order;
    }

    private static IEnumerable<IReadOnlyList<Spot>> Permutations(List<Spot> spots)
    {
        if (spots.Count <= 1)
        {
            yield return spots;
            yield break;
        }

        for (int i = 0; i < spots.Count; i++)
        {
            var rest = new List<Spot>(spots);
            rest.RemoveAt(i);
            foreach (IReadOnlyList<Spot> tail in Permutations(rest))
            {
                yield return [spots[i], .. tail];
            }
        }
    }

    private static IEnumerable<IReadOnlyList<int>> Subsets(int count, int size, int from = 0)
    {
        if (size == 0)
        {
            yield return [];
            yield break;
        }

        for (int i = from; i <= count - size; i++)
        {
            foreach (IReadOnlyList<int> rest in Subsets(count, size - 1, i + 1))
            {
                yield return [i, .. rest];
            }
        }
    }

    private static IEnumerable<IReadOnlyList<Choice>> Product(List<List<Choice>> choices, int from = 0)
    {
        if (from == choices.Count)
        {
            yield return [];
            yield break;
        }

        foreach (Choice choice in choices[from])
        {
            foreach (IReadOnlyList<Choice> rest in Product(choices, from + 1))
            {
                yield return [choice, .. rest];
            }
        }
    }

    private sealed record Archer(string Name, int Colour, Vector2 Position);

    private sealed record Spot(string Name, int Colour, Vector2 Position);

    private sealed record Choice(LevelProbeAttemptKind Kind, string Description, LevelSolutionStroke Stroke);

    private sealed record LevelLayout(
        string Title,
        LevelProbeAttemptKind Allowed,
        IReadOnlyList<Archer> Archers,
        IReadOnlyList<Spot> Targets,
        IReadOnlyList<Spot> Obstacles,
        IReadOnlyList<LevelSolutionStroke> SolutionStrokes);
}
