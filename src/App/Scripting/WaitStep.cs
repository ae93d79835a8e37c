namespace Fletch.Scripting;

/// <summary>Lets frames pass without changing input: a number of frames, or until seconds of engine real time passed.</summary>
public sealed record WaitStep(int Frames, double Seconds) : ScenarioStep
{
    public override bool IsAction => false;

    protected override string Summary => Seconds > 0 ? $"wait {Seconds:0.###} s" : $"wait {Frames} frames";
}
