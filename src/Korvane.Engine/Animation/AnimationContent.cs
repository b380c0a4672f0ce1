/*
 * Hands Register to AssetLibrary.AddDefaults from a module initialiser, which the runtime runs
 * before other code in this assembly is used, so controller loading needs no explicit setup call.
 */
using System.Runtime.CompilerServices;

namespace Korvane.Engine.Animation;

/// <summary>Teaches every asset library to load controller documents from content/animation/NAME.json.</summary>
public static class AnimationContent
{
    public static void Register(AssetLibrary library) =>
        library.Register<AnimatorController>(AnimatorController.Load, "animation", ".json");

#pragma warning disable CA2255 // the engine assembly wires its own asset types at load
    [ModuleInitializer]
    internal static void Install() => AssetLibrary.AddDefaults(Register);
#pragma warning restore CA2255
}
