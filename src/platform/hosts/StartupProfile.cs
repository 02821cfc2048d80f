using System.Runtime;

namespace Qirtaly.Platform.Hosts;

/// <summary>
/// Compiles the start-up code ahead on spare cores. The runtime records which methods a start
/// compiles into a profile in the game's cache folder; the next start compiles them on a background
/// thread before the window's thread reaches them, so building the first scene and frame waits on
/// the JIT far less. Without a cache folder, or on one core, it does nothing and the start is as before.
/// </summary>
public static class StartupProfile
{
    private static bool started;

    /// <summary>
    /// Starts the profile in the cache folder. <paramref name="onlyIfThere"/> leaves a folder that is not
    /// there yet alone (a start on the first line, before the command line is checked, must make nothing);
    /// a later call makes it.
    /// </summary>
    public static void Start(string? cacheFolder, bool onlyIfThere = false)
    {
        // A program compiled ahead to native code compiles nothing while it runs: there is nothing to record.
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled)
            return;
        if (started || cacheFolder is null || (onlyIfThere && !Directory.Exists(cacheFolder)))
            return;
        started = true;
        try
        {
            string folder = cacheFolder;
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            // One profile per program (the game, the window probe), as each starts differently.
            ProfileOptimization.StartProfile($"startup-{SafeName(AppDomain.CurrentDomain.FriendlyName)}.jitprofile");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Without a profile the methods are compiled when first called; nothing is lost.
        }
    }

    /// <summary>A program name reduced to letters, digits, '-' and '_', so it can only name a file in the folder.</summary>
    internal static string SafeName(string name)
    {
        var chars = new char[Math.Min(name.Length, 64)];
        int kept = 0;
        for (int i = 0; i < chars.Length; i++)
        {
            char c = name[i];
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
                chars[kept++] = c;
        }
        return kept == 0 ? "program" : new string(chars, 0, kept);
    }
}
