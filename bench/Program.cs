using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench -- --filter '*'   (or pick one class with --filter '*Shaper*')
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
