using System.Reflection;
using System.Runtime.CompilerServices;

namespace MoonLeap.Desktop;

/// <summary>
/// Compiles the drawing code ahead, on a worker thread while the window opens: otherwise the first frame
/// waits for the compiler, method by method, as it draws the first picture.
/// </summary>
internal static class WarmUp
{
    private static readonly Type[] DrawingTypes =
    [
        typeof(UiRenderer), typeof(WorldRenderer), typeof(GameFont), typeof(GpuTextures), typeof(Mipmaps),
        typeof(TextLayout), typeof(Colors), typeof(Letterbox), typeof(RaylibInput), typeof(DesktopWindow),
        typeof(BlendSwitch), typeof(PictureSignature), typeof(FramePacer),
    ];

    public static void Start()
    {
        new Thread(Run) { IsBackground = true, Name = "warm-up", Priority = ThreadPriority.BelowNormal }.Start();
    }

    private static void Run()
    {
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
