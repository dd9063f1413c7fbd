namespace LittleFixes.Game.Tests.TestSupport;

/// <summary>A memory store that counts how often it was asked to write itself to disk.</summary>
public sealed class CountingStore : Engine.Storage.KeyValueStore
{
    public int Flushes { get; private set; }

    public override void Flush()
    {
        Flushes++;
        base.Flush();
    }
}
