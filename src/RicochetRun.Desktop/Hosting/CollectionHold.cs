using System.Runtime;
using RicochetRun.Platform;

namespace RicochetRun.Desktop.Hosting;

/// <summary>
/// Keeps the runtime's collections out of play. A level's garbage is small (about a megabyte at its load, a few
/// dozen bytes a frame after), so the game holds it in one of the runtime's no-collection regions of
/// <see cref="Budget"/> bytes, entered at a scene load, where the collection that entering it costs falls on the
/// loading screen. The region is entered again at a later load once less than <see cref="Reserve"/> of it is left,
/// or once the runtime has left it (it collects and leaves by itself when a region runs out). A no-collection region holds for the whole
/// process, so only a process that runs one game uses this (the program and its level benchmark), never the tests
/// or the rating's games side by side.
/// </summary>
/// <remarks>
/// The runtime's own knob for this, the young generation's size (<c>GCgen0size</c>), is read only from the
/// environment on .NET 10, not from the program's runtime settings: set there it is ignored.
/// </remarks>
public sealed class CollectionHold(CollectionHold.IRuntime runtime) : IEngineModule, IEngineAware
{
    /// <summary>Bytes a region holds: some twenty-five minutes of play, loads included.</summary>
    public const long Budget = 64L << 20;

    /// <summary>
    /// What a region keeps for the play until the next load: a dozen levels' loads and play (a load allocates about
    /// a megabyte and a minute of play a few hundred kilobytes). Entering again any earlier costs a collection
    /// sooner: at half of the budget, ten minutes of loads and play collected once.
    /// </summary>
    public const long Reserve = 16L << 20;

    private Engine? _engine;
    private int _loadsSeen;
    private long _allocatedAtStart;
    private bool _holding;

    public CollectionHold() : this(new DotNetRuntime())
    {
    }

    /// <summary>What the hold asks of the runtime; the tests give it a fake one.</summary>
    public interface IRuntime
    {
        bool InRegion { get; }
        long AllocatedBytes { get; }
        bool TryStart(long bytes);
        void End();
    }

    /// <summary>Regions entered so far (one collection each).</summary>
    public int Entered { get; private set; }

    public void Attach(Engine engine) => _engine = engine;

    void IEngineModule.EndOfFrame()
    {
        if (_engine is null || _engine.LoadCount == _loadsSeen) return;
        _loadsSeen = _engine.LoadCount;
        bool inRegion = _holding && runtime.InRegion;
        if (inRegion && runtime.AllocatedBytes - _allocatedAtStart < Budget - Reserve) return;
        if (inRegion) runtime.End();
        _holding = runtime.TryStart(Budget);
        _allocatedAtStart = runtime.AllocatedBytes;
        if (_holding) Entered++;
    }

    void IEngineModule.Quit()
    {
        if (_holding && runtime.InRegion) runtime.End();
        _holding = false;
    }

    private sealed class DotNetRuntime : IRuntime
    {
        public bool InRegion => GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;

        public long AllocatedBytes => GC.GetTotalAllocatedBytes();

        public bool TryStart(long bytes)
        {
            try
            {
                return GC.TryStartNoGCRegion(bytes);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
            {
                // Already in one (someone else's), or more than this runtime allows: play with collections.
                return false;
            }
        }

        public void End()
        {
            try
            {
                GC.EndNoGCRegion();
            }
            catch (InvalidOperationException)
            {
                // The runtime left it by itself in between.
            }
        }
    }
}
