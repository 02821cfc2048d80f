using System.Globalization;
using System.Text;

namespace Qirtaly;

/// <summary>
/// The game's command line: its options, how each one's value is read and checked, and its help. A
/// plain reader of a few dozen lines, because the game starts with it on every run: each option is
/// <c>--name value</c> (or <c>--name=value</c>), a switch is <c>--name</c> alone, and anything else is a
/// usage error that names what was wrong.
/// </summary>
public sealed class CommandLine(string description, IReadOnlyList<CommandLine.Option> options, Func<CommandLine.Values, IEnumerable<string>> check, Func<CommandLine.Values, int> run)
{
    /// <summary>One option: its name, the placeholder of its value (null for a switch), its help, and the check of a value given.</summary>
    public sealed record Option(string Name, string? ValueName, string Description, Func<string, string?>? Problem = null)
    {
        public bool IsSwitch => ValueName is null;
    }

    /// <summary>The options given, each one's last value (a switch's value is "true" or "false").</summary>
    public sealed class Values
    {
        private readonly Dictionary<string, string> given = new(StringComparer.Ordinal);

        internal void Set(string name, string value) => given[name] = value;

        public bool Has(string name) => given.ContainsKey(name);

        public string? Text(string name) => given.TryGetValue(name, out var v) ? v : null;

        public bool Switch(string name) => given.TryGetValue(name, out var v) && v == "true";

        public int? Number(string name) =>
            given.TryGetValue(name, out var v) && int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    /// <summary>A usage error: what was wrong with the command line.</summary>
    public sealed record Error(string Message);

    private int Run(Values values) => run(values);

    /// <summary>What a command line asks for besides its errors.</summary>
    internal enum Asked
    {
        Run,
        Help,
        Version,
    }

    /// <summary>A command line read: its errors, or the values to run with.</summary>
    public sealed class Result
    {
        private readonly CommandLine command;
        private readonly Values values;
        private readonly Asked asked;

        internal Result(CommandLine command, Values values, IReadOnlyList<Error> errors, Asked asked)
        {
            this.command = command;
            this.values = values;
            this.asked = asked;
            Errors = errors;
        }

        public IReadOnlyList<Error> Errors { get; }

        /// <summary>Runs the game with the values read; prints the help instead when it was asked for, or the errors and the help when there are errors.</summary>
        public int Invoke()
        {
            if (Errors.Count > 0)
            {
                foreach (var error in Errors)
                    Console.Error.WriteLine(error.Message);
                Console.Error.WriteLine();
                Console.Out.Write(command.Help());
                return 1;
            }
            switch (asked)
            {
                case Asked.Help:
                    Console.Out.Write(command.Help());
                    return 0;
                case Asked.Version:
                    Console.Out.WriteLine(typeof(CommandLine).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
                        is [System.Reflection.AssemblyInformationalVersionAttribute v, ..] ? v.InformationalVersion : "unknown");
                    return 0;
            }
            return command.Run(values);
        }
    }

    private static readonly string[] HelpNames = ["--help", "-h", "-?"];
    private const string VersionName = "--version";

    // The next token is another option, not this one's value.
    private bool IsName(string token) =>
        HelpNames.Contains(token) || token == VersionName || options.Any(o => token == o.Name || token.StartsWith(o.Name + "=", StringComparison.Ordinal));

    public Result Parse(IReadOnlyList<string> args)
    {
        var values = new Values();
        var errors = new List<Error>();
        bool help = false, version = false;
        for (int i = 0; i < args.Count; i++)
        {
            string token = args[i];
            if (HelpNames.Contains(token))
            {
                help = true;
                continue;
            }
            if (token == VersionName)
            {
                version = true;
                continue;
            }
            string name = token;
            string? inline = null;
            int equals = token.IndexOf('=');
            if (token.StartsWith("--", StringComparison.Ordinal) && equals > 2)
                (name, inline) = (token[..equals], token[(equals + 1)..]);
            var option = options.FirstOrDefault(o => o.Name == name);
            if (option is null)
            {
                errors.Add(new Error($"Unrecognized command or argument '{token}'."));
                continue;
            }
            string value;
            if (option.IsSwitch)
            {
                // A switch may be followed by true or false.
                value = inline ?? (i + 1 < args.Count && bool.TryParse(args[i + 1], out _) ? args[++i] : "true");
                if (!bool.TryParse(value, out bool on))
                {
                    errors.Add(new Error($"{option.Name} is a switch: give it alone, or as {option.Name} true or {option.Name} false, not '{value}'."));
                    continue;
                }
                value = on ? "true" : "false";
            }
            else if (inline is not null)
                value = inline;
            else if (i + 1 < args.Count && !IsName(args[i + 1]))
                value = args[++i];
            else
            {
                errors.Add(new Error($"{option.Name} needs a value: {option.Name} {option.ValueName}."));
                continue;
            }
            values.Set(option.Name, value);
            // Every value given is checked, though the last one given is the one used.
            if (option.Problem?.Invoke(value) is { } problem)
                errors.Add(new Error(problem));
        }
        if (help || version)
            return new Result(this, values, [], help ? Asked.Help : Asked.Version);
        // Then the options together.
        errors.AddRange(check(values).Select(m => new Error(m)));
        return new Result(this, values, errors, Asked.Run);
    }

    /// <summary>The help: what the game is, how to start it, and every option.</summary>
    public string Help()
    {
        List<(string Name, string Text)> rows =
        [
            .. options.Select(o => (o.IsSwitch ? o.Name : $"{o.Name} <{o.ValueName}>", o.Description)),
            ("-?, -h, --help", "Show help and usage information"),
            (VersionName, "Show version information"),
        ];
        int width = rows.Max(r => r.Name.Length) + 2;
        var help = new StringBuilder();
        help.Append("Description:\n  ").Append(description).Append("\n\n");
        help.Append("Usage:\n  Qirtaly [options]\n\n");
        help.Append("Options:\n");
        foreach (var (name, text) in rows)
            help.Append("  ").Append(name.PadRight(width)).Append(text).Append('\n');
        return help.ToString();
    }
}
