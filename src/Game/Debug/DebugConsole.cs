using System.Globalization;
using Engine;

namespace CrowdCruiser.Debug;

/// <summary>
/// The in-game debug console: a registry of named commands with descriptions, namespaces and
/// typed parameters, and <see cref="Execute"/> of a command line such as "level 7". Every line
/// it prints goes to its own log; errors go to the engine log as well, and the console window
/// shows both. "help" is the console's own command, there in every run: alone it lists the
/// commands, with a command name it describes that command.
/// </summary>
public static class DebugConsole
{
    public const string HELP_COMMAND = "help";
    public const string HELP_USAGE = HELP_COMMAND + " [<command>]";
    public const string HELP_DESCRIPTION = "Lists the commands, or describes the one named";

    const int LOG_LIMIT = 500;

    /// <summary>A registered command. Parameters are int, float, bool or string.</summary>
    public sealed record Command(string Name, string Description, string NamespaceName, Delegate Method, Type[] ParameterTypes)
    {
        public string Usage => ParameterTypes.Length == 0 ? Name : Name + " " + Parameters;

        /// <summary>The parameters as "&lt;int&gt; &lt;string&gt;", or "none".</summary>
        public string Parameters => ParameterTypes.Length == 0
            ? "none"
            : string.Join(" ", ParameterTypes.Select(t => "<" + TypeName(t) + ">"));
    }

    static readonly Dictionary<string, Command> commands = new(StringComparer.OrdinalIgnoreCase);
    static readonly Queue<string> log = new();

    public static IReadOnlyCollection<Command> Commands => commands.Values;

    /// <summary>The lines of the console window, oldest first.</summary>
    public static IReadOnlyCollection<string> LogLines => log;

    static bool windowOpen;
    static int closedFrame = -1;

    /// <summary>Each line the console prints but its errors, which reach the window through the engine log.</summary>
    public static event Action<string>? Printed;

    /// <summary>Whether the console window is open.</summary>
    public static bool WindowOpen
    {
        get => windowOpen;
        set
        {
            if (windowOpen && !value)
            {
                closedFrame = Engine.Time.FrameCount;
            }
            windowOpen = value;
        }
    }

    /// <summary>Whether a console window was built in this run (a development run only).</summary>
    public static bool HasWindow { get; internal set; }

    /// <summary>
    /// The window has the keyboard: while it is open, and for the rest of the frame it closed in,
    /// so the key that closed it does nothing else.
    /// </summary>
    public static bool HasKeyboard => windowOpen || closedFrame == Engine.Time.FrameCount;

    public static bool IsVisible() => WindowOpen;

    /// <summary>Opens the console window (the settings menu's hidden entry calls this); a run without the window logs a warning.</summary>
    public static void ShowWindow()
    {
        if (!HasWindow)
        {
            Log.Warning("The debug console has no window in this run: it is built in a development run only.");
            return;
        }
        WindowOpen = true;
    }

    public static void HideWindow() => WindowOpen = false;

    public static void ToggleWindow()
    {
        if (WindowOpen)
        {
            HideWindow();
        }
        else
        {
            ShowWindow();
        }
    }

    public static void AddCommand(string command, string description, Action method, string namespaceName = "") =>
        Register(command, description, method, namespaceName);

    public static void AddCommand<T1>(string command, string description, Action<T1> method, string namespaceName = "") =>
        Register(command, description, method, namespaceName);

    public static void AddCommand<T1, T2>(string command, string description, Action<T1, T2> method, string namespaceName = "") =>
        Register(command, description, method, namespaceName);

    public static void AddCommand<T1, T2, T3>(string command, string description, Action<T1, T2, T3> method, string namespaceName = "") =>
        Register(command, description, method, namespaceName);

    public static void AddCommand<T1, T2, T3, T4>(string command, string description, Action<T1, T2, T3, T4> method, string namespaceName = "") =>
        Register(command, description, method, namespaceName);

    public static void AddCommand<T1, T2, T3, T4, T5>(string command, string description, Action<T1, T2, T3, T4, T5> method, string namespaceName = "") =>
        Register(command, description, method, namespaceName);

    public static bool HasCommand(string command) => IsHelp(command) || commands.ContainsKey(command);

    /// <summary>
    /// Runs a command line: the command name, then its arguments separated by blanks (an argument
    /// with blanks goes in double quotes). A line that names no command, has the wrong number of
    /// arguments or an argument of the wrong type prints an error and runs nothing.
    /// Returns whether the command ran.
    /// </summary>
    public static bool Execute(string commandLine)
    {
        var words = Tokenize(commandLine ?? string.Empty);
        if (words.Count == 0)
        {
            return false;
        }
        if (IsHelp(words[0]))
        {
            return Help(words, commandLine!.Trim());
        }
        if (!commands.TryGetValue(words[0], out var command))
        {
            PrintUnknown(words[0]);
            return false;
        }
        var arguments = words.Count - 1;
        if (arguments != command.ParameterTypes.Length)
        {
            PrintError($"Command \"{command.Name}\" takes {command.ParameterTypes.Length} argument(s), got {arguments}. Usage: {command.Usage}");
            return false;
        }
        var values = new object[arguments];
        for (var i = 0; i < arguments; i++)
        {
            if (!TryConvert(words[i + 1], command.ParameterTypes[i], out var value))
            {
                PrintError($"Argument {i + 1} of \"{command.Name}\" must be {TypeName(command.ParameterTypes[i])}, got \"{words[i + 1]}\". Usage: {command.Usage}");
                return false;
            }
            values[i] = value;
        }
        Print("> " + commandLine!.Trim());
        try
        {
            command.Method.DynamicInvoke(values);
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
        {
            PrintError($"Command \"{command.Name}\" failed: {e.InnerException.Message}");
            Log.Exception(e.InnerException);
        }
        return true;
    }

    /// <summary>"help" first, then the list of commands grouped by namespace, one per line.</summary>
    public static string GetHelpText() => string.Join("\n", commands.Values
        .OrderBy(c => c.NamespaceName, StringComparer.Ordinal)
        .ThenBy(c => c.Name, StringComparer.Ordinal)
        .Select(Describe)
        .Prepend(HELP_USAGE + ": " + HELP_DESCRIPTION));

    public static void Print(string line)
    {
        Append(line);
        Printed?.Invoke(line);
    }

    /// <summary>Forgets every command and line (a fresh start for tests and hosts).</summary>
    public static void Reset()
    {
        commands.Clear();
        log.Clear();
        windowOpen = false;
        closedFrame = -1;
        HasWindow = false;
    }

    static void Append(string line)
    {
        if (log.Count == LOG_LIMIT)
        {
            log.Dequeue();
        }
        log.Enqueue(line);
    }

    static bool IsHelp(string word) => string.Equals(word, HELP_COMMAND, StringComparison.OrdinalIgnoreCase);

    static string Describe(Command command) =>
        (command.NamespaceName.Length > 0 ? command.NamespaceName + "." : string.Empty) + command.Usage + ": " + command.Description;

    /// <summary>"help" lists every command; "help name" describes one command and its parameters.</summary>
    static bool Help(List<string> words, string echo)
    {
        if (words.Count > 2)
        {
            PrintError($"Command \"{HELP_COMMAND}\" takes 0 or 1 argument(s), got {words.Count - 1}. Usage: {HELP_USAGE}");
            return false;
        }
        if (words.Count == 1)
        {
            Print("> " + echo);
            PrintLines(GetHelpText());
            return true;
        }
        var name = words[1];
        if (IsHelp(name))
        {
            Print("> " + echo);
            Print(HELP_USAGE + ": " + HELP_DESCRIPTION);
            return true;
        }
        if (!commands.TryGetValue(name, out var command))
        {
            PrintUnknown(name);
            return false;
        }
        Print("> " + echo);
        Print(Describe(command));
        Print("Parameters: " + command.Parameters);
        return true;
    }

    static void PrintLines(string text)
    {
        foreach (var line in text.Split('\n'))
        {
            Print(line);
        }
    }

    static void PrintUnknown(string name) =>
        PrintError($"Unknown command \"{name}\". Type \"{HELP_COMMAND}\" for the list of commands.");

    static void PrintError(string line)
    {
        Append(line);
        Log.Error(line);
    }

    static void Register(string command, string description, Delegate method, string namespaceName)
    {
        if (string.IsNullOrWhiteSpace(command) || command.Any(char.IsWhiteSpace))
        {
            Log.Error($"Console command name \"{command}\" must be one word.");
            return;
        }
        if (IsHelp(command))
        {
            Log.Error($"Console command \"{HELP_COMMAND}\" is the console's own and cannot be registered again.");
            return;
        }
        var types = method.Method.GetParameters().Select(p => p.ParameterType).ToArray();
        var unsupported = types.FirstOrDefault(t => !IsSupported(t));
        if (unsupported != null)
        {
            Log.Error($"Console command \"{command}\" has a parameter of unsupported type {unsupported.Name}.");
            return;
        }
        commands[command] = new Command(command, description, namespaceName ?? string.Empty, method, types);
    }

    static bool IsSupported(Type type) =>
        type == typeof(int) || type == typeof(float) || type == typeof(bool) || type == typeof(string);

    static string TypeName(Type type) =>
        type == typeof(int) ? "int" : type == typeof(float) ? "float" : type == typeof(bool) ? "bool" : "string";

    static bool TryConvert(string word, Type type, out object value)
    {
        value = word;
        if (type == typeof(string))
        {
            return true;
        }
        if (type == typeof(int) && int.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
        {
            value = i;
            return true;
        }
        if (type == typeof(float) && float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f))
        {
            value = f;
            return true;
        }
        if (type == typeof(bool) && bool.TryParse(word, out var b))
        {
            value = b;
            return true;
        }
        return false;
    }

    static List<string> Tokenize(string line)
    {
        var words = new List<string>();
        var current = new System.Text.StringBuilder();
        var quoted = false;
        var hasWord = false;
        foreach (var c in line)
        {
            if (c == '"')
            {
                quoted = !quoted;
                hasWord = true;
            }
            else if (char.IsWhiteSpace(c) && !quoted)
            {
                if (hasWord)
                {
                    words.Add(current.ToString());
                    current.Clear();
                    hasWord = false;
                }
            }
            else
            {
                current.Append(c);
                hasWord = true;
            }
        }
        if (hasWord)
        {
            words.Add(current.ToString());
        }
        return words;
    }
}
