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
        return GameOptions.Invoke(GameOptions.Command(Game.Run).Parse(args));
    }
}
