namespace Qirtaly;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = GameOptions.Command(Game.Run).Parse(args);
        int code = parsed.Invoke();
        // A command line that cannot be read is a usage error, whatever the parser returns for it.
        return parsed.Errors.Count > 0 ? Game.ExitUsage : code;
    }
}
