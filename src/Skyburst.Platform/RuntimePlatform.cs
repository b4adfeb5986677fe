using Skyburst.Engine;

namespace Skyburst.Platform;

/// <summary>A running game's way to the platform's services.</summary>
public static class RuntimePlatform
{
    extension(Runtime runtime)
    {
        /// <summary>The platform's services the game was started with; a set with none of them if it was given none.</summary>
        public PlatformServices Platform => runtime.Services.GetOrAdd<PlatformServices>();
    }
}
