namespace LittleFixes.Engine.Tests.Hosting.Twins;

/// <summary>The other class named RunnerTwin, for a call that must give the full name.</summary>
public sealed class RunnerTwin
{
    public static readonly RunnerTwin instance = new();
    public int Rings { get; private set; }
    public void Ring() => Rings++;
}
