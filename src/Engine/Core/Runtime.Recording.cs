namespace LittleFixes.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>Writes the session's input as a script while the host runs; null when nothing records.</summary>
    public Hosting.InputRecorder? Recorder { get; set; }

    /// <summary>The game marks a moment worth checking on a replay (a level loaded, a level won): a recording puts a state line there.</summary>
    public void RecordState() => Recorder?.AskState();
}
