using Qirtaly.Platform.Hosts;
using Qirtaly.Platform.Services;

namespace Qirtaly;

public static class Program
{
    public static int Main(string[] args)
    {
        // A line that cannot be printed (standard error closed, or a full disk behind it) is dropped, not fatal.
        FailSafeWriter.Guard();
        StartupTrace.Mark("main");
        NativeHeap.HoldLess();
        // The start-up profile compiles ahead, on spare cores, the code this start is about to run.
        StartupProfile.Start(Game.EarlyCacheFolder(args), onlyIfThere: true);
        var parsed = GameOptions.Command(Game.Run).Parse(args);
        int code = parsed.Invoke();
        // A command line that cannot be read is a usage error, whatever the parser returns for it.
        return parsed.Errors.Count > 0 ? Game.ExitUsage : code;
    }
}
