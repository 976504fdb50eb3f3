using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using RicochetRun.Game.Levels;
using RicochetRun.Platform;
using RicochetRun.Platform.Objects;

namespace RicochetRun.Desktop.Hosting;

/// <summary>
/// What a fresh process would otherwise do inside its first level load, done on a background thread while the
/// logo and the loading bar show: the level files read and parsed (and thrown away: each scene reads its file
/// again when it loads, so an edited file still counts), the clone plans of the game's component types made,
/// and every method of the game, the engine and the physics engine made ready to run (the native code of a
/// published build fixed up, or compiled by the JIT). None of it touches an engine, a scene or a static of the game.
/// It plays nothing either: the physics engine numbers its bodies from one counter for the whole process, and a
/// body made here would shift the numbers of the game's own, which a replay must see the same in every run.
/// Started by the window after its first drawn frame, so that it never delays that frame.
/// </summary>
internal sealed class StartupWarmup : IFrameHook
{
    // The physics engine's name is the one mention of it outside the engine layer's physics: the program keeps no
    // reference to it, and finds it among the engine layer's own.
    private const string PhysicsEngineAssembly = "Jitter2";

    private Thread? _thread;

    /// <summary>How long the work took, once it is done.</summary>
    public TimeSpan? Elapsed { get; private set; }

    public void AfterDraw(GameLoop loop)
    {
        if (loop.Frame == 1) Start();
    }

    public void Start()
    {
        if (_thread is not null) return;
        _thread = new Thread(Run) { IsBackground = true, Name = "start-up warm-up", Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    private void Run()
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            foreach (var file in LevelLibrary.ShippedFiles()) LevelReader.ReadFile(file);
            ClonePreparation.PrepareComponentTypes(typeof(GameBuild).Assembly);
            ClonePreparation.PrepareComponentTypes(typeof(Engine).Assembly);
            foreach (var assembly in Assemblies()) PrepareMethods(assembly);
        }
        catch (Exception)
        {
            // Only a head start, on a thread whose failure would end the process: whatever it could not do, the
            // level load does as it always did.
        }
        Elapsed = Stopwatch.GetElapsedTime(start);
    }

    private static IEnumerable<Assembly> Assemblies()
    {
        yield return typeof(GameBuild).Assembly;
        var engine = typeof(Engine).Assembly;
        yield return engine;
        foreach (var name in engine.GetReferencedAssemblies())
        {
            if (name.Name == PhysicsEngineAssembly) yield return Assembly.Load(name);
        }
    }

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static void PrepareMethods(Assembly assembly)
    {
        var collections = new HashSet<Type>();
        foreach (var type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(Declared)) Prepare(method, null);
            foreach (var field in type.GetFields(Declared)) AddValueTypeInstantiation(field.FieldType, collections);
        }
        // Native code cannot hold a framework collection over one of our own value types (a list of trigger pairs):
        // those methods are compiled where they are first called, unless prepared here for the types the fields use.
        foreach (var type in collections)
        {
            var arguments = Array.ConvertAll(type.GetGenericArguments(), a => a.TypeHandle);
            foreach (var method in type.GetMethods(Declared)) Prepare(method, arguments);
            foreach (var nested in type.GetGenericTypeDefinition().GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (nested.GetGenericArguments().Length != arguments.Length) continue;
                foreach (var method in nested.MakeGenericType(type.GetGenericArguments()).GetMethods(Declared)) Prepare(method, arguments);
            }
        }
    }

    private static void AddValueTypeInstantiation(Type type, HashSet<Type> collections)
    {
        if (type.IsArray) type = type.GetElementType()!;
        if (!type.IsConstructedGenericType || type.ContainsGenericParameters) return;
        if (Array.Exists(type.GetGenericArguments(), a => a.IsValueType)) collections.Add(type);
    }

    private static void Prepare(MethodInfo method, RuntimeTypeHandle[]? instantiation)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return;
        try
        {
            if (instantiation is null) RuntimeHelpers.PrepareMethod(method.MethodHandle);
            else RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException)
        {
            // Some methods (those the runtime implements itself) cannot be prepared; they need not be.
        }
    }
}
