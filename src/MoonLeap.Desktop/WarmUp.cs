using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace MoonLeap.Desktop;

/// <summary>
/// Compiles the drawing code ahead, on a worker thread while the window opens: otherwise the first frame
/// waits for the compiler, method by method, as it draws the first picture. A published (trimmed) build
/// was compiled ahead already and turns the switch below off: it has nothing to warm, and the methods
/// named by reflection here may have been trimmed away.
/// </summary>
internal static class WarmUp
{
    private const string Switch = "MoonLeap.Desktop.WarmUp.IsSupported";

    /// <summary>
    /// Whether the warm-up runs: on unless the build's runtime configuration turns it off. The trimming
    /// tools read the switch as a constant and drop the warm-up's code with it.
    /// </summary>
    [FeatureSwitchDefinition(Switch)]
    private static bool IsSupported => AppContext.TryGetSwitch(Switch, out var on) ? on : true;

    private static readonly Type[] DrawingTypes =
    [
        typeof(UiRenderer), typeof(WorldRenderer), typeof(GameFont), typeof(GpuTextures), typeof(Mipmaps),
        typeof(Engine.TextLayout), typeof(Engine.FontMetrics), typeof(SceneFadePainter), typeof(Colors), typeof(Letterbox), typeof(RaylibInput), typeof(DesktopWindow),
        typeof(BlendSwitch), typeof(PictureSignature), typeof(FramePacer),
    ];

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Every trimmed build turns the switch off (MoonLeap.csproj), which removes this call.")]
    public static void Start()
    {
        if (!IsSupported || !RuntimeFeature.IsDynamicCodeCompiled)
        {
            return;
        }

        new Thread(Run) { IsBackground = true, Name = "warm-up", Priority = ThreadPriority.BelowNormal }.Start();
    }

    [RequiresUnreferencedCode("Walks every type of the engine by reflection.")]
    private static void Run()
    {
        ThreadNice.MakeThisThreadNicest();
        foreach (var type in DrawingTypes)
        {
            Prepare(type);
        }

        // Then the engine's own step: the first frame also runs the first logic step.
        foreach (var type in typeof(Engine.Host).Assembly.GetTypes())
        {
            if (!type.ContainsGenericParameters)
            {
                Prepare(type);
            }
        }
    }

    [RequiresUnreferencedCode("Lists a type's methods by reflection.")]
    private static void Prepare(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(all))
        {
            // Native entry points are bound when first called: some exist on one system only.
            if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0)
            {
                continue;
            }

            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
#pragma warning disable CA1031 // compiling ahead is only a head start: whatever goes wrong, the method is compiled when first called
            catch (Exception)
#pragma warning restore CA1031
            {
            }
        }
    }
}
