namespace Qirtaly;

public static class Program
{
    public static int Main(string[] args) => GameOptions.Command(Game.Run).Parse(args).Invoke();
}
