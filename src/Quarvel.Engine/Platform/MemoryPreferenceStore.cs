namespace Quarvel.Engine.Platform;

/// <summary>A preference store that lives in memory only: for tests and headless runs.</summary>
public sealed class MemoryPreferenceStore : PreferenceStore
{
    /// <summary>How many times <see cref="Flush"/> was called.</summary>
    public int FlushCount { get; private set; }

    public override void Flush() => FlushCount++;
}
