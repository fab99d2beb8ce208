using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quarterturn.Backend;

/// <summary>
/// Compiles the drawing code ahead of its first call, on a worker thread while the window opens,
/// so that the first frame does not wait for the JIT. A native build has nothing to compile.
/// </summary>
internal static class JitWarmup
{
    public static Task Start()
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled)
            return Task.CompletedTask;
        return Task.Run(() =>
        {
            Prepare(typeof(SceneRenderer));
            Prepare(typeof(MeshPass));
            Prepare(typeof(CanvasPass));
            Prepare(typeof(TextPass));
            Prepare(typeof(TextTextures));
            Prepare(typeof(ShapePainter));
            Prepare(typeof(RenderView));
            Prepare(typeof(BackdropFinder));
            Prepare(typeof(FontLibrary));
            Prepare(typeof(WindowManners));
            Prepare(typeof(InputFeeder));
        });
    }

    private static void Prepare([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type)
    {
        const BindingFlags all =
            BindingFlags.Public
            | BindingFlags.NonPublic
            | BindingFlags.Instance
            | BindingFlags.Static
            | BindingFlags.DeclaredOnly;
        foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            if (m.IsAbstract || m.ContainsGenericParameters)
                continue;
            try
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException) { }
        }
    }
}
