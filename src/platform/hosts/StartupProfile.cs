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
            // One profile per program (the game, the window probe), as each starts differently.
            string name = $"startup-{SafeName(AppDomain.CurrentDomain.FriendlyName)}.jitprofile";
            if (!ClearIfNotAProfile(Path.Combine(folder, name)))
                return;
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Without a profile the methods are compiled when first called; nothing is lost.
        }
    }

    /// <summary>The largest profile the runtime is given to read; a real one is tens of kilobytes.</summary>
    internal const long MaxProfileBytes = 16 << 20;

    /// <summary>
    /// The runtime reads the profile itself, without the checks every other file gets: a link, a pipe, a device
    /// or a huge file in its place is removed first (it is only a cache, made again by this run). False when
    /// something that cannot be removed so (a folder) holds the name: then no profile is kept.
    /// </summary>
    internal static bool ClearIfNotAProfile(string path)
    {
        if (Services.FileChecks.IsLink(path))
        {
            File.Delete(path);
            return true;
        }
        switch (Services.FileChecks.KindOf(path))
        {
            case Services.FileKind.Missing:
                return true;
            case Services.FileKind.Folder:
                return false;
            case Services.FileKind.Regular when new FileInfo(path).Length <= MaxProfileBytes:
                return true;
            default:
                File.Delete(path);
                return true;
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
