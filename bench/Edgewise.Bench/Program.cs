/*
 * Picks a harness by the first command-line word, prints the harness names for "list", and
 * otherwise hands the whole command line to BenchmarkDotNet.
 */
using System.Reflection;
using BenchmarkDotNet.Running;

namespace Edgewise.Bench;

/// <summary>A measurement with its own loop (percentiles, allocation counts) rather than BenchmarkDotNet's.</summary>
public interface IHarness
{
    /// <summary>The first command-line word that selects this harness.</summary>
    string Name { get; }

    void Run(string[] args);
}

internal static class Program
{
    private static void Main(string[] args)
    {
        // Every harness is constructed on each start, so each needs a public parameterless
        // constructor; two names that differ only in case make ToDictionary throw.
        var harnesses = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IHarness).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IHarness)Activator.CreateInstance(t)!)
            .ToDictionary(h => h.Name, StringComparer.OrdinalIgnoreCase);
        if (args.Length > 0 && harnesses.TryGetValue(args[0], out var harness))
        {
            // The selecting word is dropped, so args[0] inside Run is the harness's own first
            // argument.
            harness.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "list")
        {
            foreach (var name in harnesses.Keys.Order()) System.Console.WriteLine(name);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
