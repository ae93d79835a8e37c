namespace Assets.Scripts.Game;

/// <summary>Which game colour (an index of the game data's arrow colours) a part of a level carries.</summary>
public static class GameColours
{
    /// <summary>
    /// The colour index of the path end mark's arrow, or of the nearest arrow, archer, enemy or coloured trigger zone at or above
    /// <paramref name="part"/>; −1 when it carries no colour (a trigger zone for any arrow, a plain object).
    /// </summary>
    public static int IndexOf(Fletch.Engine.Component part)
    {
        ArgumentNullException.ThrowIfNull(part);

        // The path's end mark lives beside its arrow, not under it.
        if (part.GetComponentInParent<PathEndMarker>() is { Owner: { } marked })
        {
            return marked.m_finishIndex;
        }

        if (part.GetComponentInParent<Car>() is { } car)
        {
            return car.m_finishIndex;
        }

        if (part.GetComponentInParent<CarResetter>() is { Car: { } owner })
        {
            return owner.m_finishIndex;
        }

        if (part.GetComponentInParent<FinishTrigger>() is { } target)
        {
            return target.m_carIndex;
        }

        // A trigger zone for any arrow (index 0) carries no colour.
        return part.GetComponentInParent<MoveObstacleTrigger>() is { m_carIndex: > 0 } trigger ? trigger.m_carIndex : -1;
    }
}
