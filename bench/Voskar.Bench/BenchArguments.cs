using System.Globalization;
using System.Text;

namespace VoskarGame.Bench;

/// <summary>
/// The benchmark's options, each with the arguments it takes and what it does: the one list that both
/// <c>--help</c> and the check of a command line read. An argument in brackets may be left out (with every one after
/// it), a name ending in "..." takes any number of words, SEED, FIRST, COUNT and TRIAL are whole numbers, EVERY
/// and SECONDS numbers of seconds and MODE one of the game's modes.
/// </summary>
public static class BenchArguments
{
    /// <summary>One option: its name, its arguments as written in the help, and its help (null: for the bench's own
    /// child processes, not listed).</summary>
    public sealed record Option(string Name, string Arguments, string? Help);

    public static readonly IReadOnlyList<Option> Options =
    [
        new("--quick", "", "a short pass of every measurement (checks the harness, figures are rough)"),
        new("--allocations", "[idle]", "where the chase's (or the idle level's) steady garbage comes from, by type"),
        new("--startup-breakdown", "", "where a cold mode press spends its time (fresh process)"),
        new("--autopilot-trace", "MODE SEED [EVERY [PROFILE]]",
            "one game, with what the pilot (careful or newcomer) does every EVERY game seconds"),
        new("--autopilot-postmortem", "MODE SEED [PROFILE]",
            "one game, its result and the pilot's (careful or newcomer) last 15 s of play"),
        new("--autopilot", "[FIRST [COUNT [WHO...]]]",
            "only the autopilot's outcome tables, seeds FIRST.. (default 1, 10 seeds), for the modes and pilots named "
            + "(WHO: a mode, or careful or newcomer; default every mode, both pilots)"),
        new("--encounters", "MODE COUNT [PLACE...]",
            "close encounters: the player put in a place with Voskar a few metres off and after it; how many of "
            + "COUNT it gets away from, per place (management, management-open, library, living, landing, hall, each "
            + "with -mad for him in his rage; endgame: from below the switch to the gate)"),
        new("--voskar-mesh", "", "how long Voskar's body takes to sculpt and mesh (cold and warm) and its size"),
        new("--physics", "", "the physics' hot paths in a building-sized world: rays, line tests, resting and walking frames"),
        new("--help", "", "this list"),
        new("-h", "", null),
        new("--probe-startup", "[SECONDS]", null),
        new("--probe-memory", "[KIND [SECONDS]]", null),
        new("--autopilot-game", "MODE SEED [PROFILE]", null),
        new("--encounter", "MODE PLACE TRIAL [--trace]", null),
    ];

    private static readonly HashSet<string> WholeNumbers = ["SEED", "FIRST", "COUNT", "TRIAL"];
    private static readonly HashSet<string> Numbers = ["EVERY", "SECONDS"];

    /// <summary>
    /// What is wrong with <paramref name="args"/> (an unknown option, a missing or surplus argument, a number that is
    /// none), in a line for the person who typed it, or null when it is a command the benchmark takes.
    /// </summary>
    public static string? Problem(IReadOnlyList<string> args)
    {
        if (args.Count == 0) return null;
        var option = Options.FirstOrDefault(o => o.Name == args[0]);
        if (option is null) return $"unknown option '{args[0]}'";
        var words = option.Arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int required = words.TakeWhile(w => !w.StartsWith('[')).Count();
        string usage = (option.Name + " " + option.Arguments).TrimEnd();
        if (args.Count - 1 < required) return $"{usage}: {string.Join(" ", words[(args.Count - 1)..required])} missing";
        bool rest = words.Length > 0 && words[^1].TrimEnd(']').EndsWith("...", StringComparison.Ordinal);
        if (!rest && args.Count - 1 > words.Length)
            return $"{usage}: too many arguments ({string.Join(" ", args.Skip(1 + words.Length))})";
        for (int i = 1; i < args.Count; i++)
        {
            string word = words[Math.Min(i - 1, words.Length - 1)].Trim('[', ']');
            string value = args[i];
            if (word.StartsWith("--", StringComparison.Ordinal) && value != word)
                return $"{usage}: '{value}' where {word} or nothing goes";
            if (WholeNumbers.Contains(word) && !long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out _))
                return $"{usage}: {word} is a whole number, not '{value}'";
            if (Numbers.Contains(word) && !double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                return $"{usage}: {word} is a number, not '{value}'";
            if (word.StartsWith("MODE", StringComparison.Ordinal) && !Outcomes.Modes.Contains(value))
                return $"{usage}: {word.TrimEnd('.')} is one of {string.Join(", ", Outcomes.Modes)}, not '{value}'";
            if (word == "PROFILE" && Outcomes.ProfileNamed(value) is null)
                return $"{usage}: PROFILE is careful or newcomer, not '{value}'";
            if (word.StartsWith("WHO", StringComparison.Ordinal) && !Outcomes.Modes.Contains(value)
                && Outcomes.ProfileNamed(value) is null)
                return $"{usage}: WHO is one of {string.Join(", ", Outcomes.Modes)}, careful or newcomer, not '{value}'";
        }
        return null;
    }

    /// <summary>The text of <c>--help</c>.</summary>
    public static string Help()
    {
        var text = new StringBuilder("Voskar.Bench: headless benchmarks of the play level.\n");
        text.Append("  (no options)   the full set; prints one markdown table\n");
        foreach (var o in Options.Where(o => o.Help is not null))
            text.Append("  ").Append((o.Name + " " + o.Arguments).TrimEnd()).Append("  ").Append(o.Help).Append('\n');
        return text.ToString();
    }
}
