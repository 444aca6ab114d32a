using System.Reflection;
using Gantrel.Bench;

// Every IBenchmark in this assembly is found by name: dotnet run -c Release --project bench/Gantrel.Bench -- NAME
var benchmarks = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .ToDictionary(b => b.Name, StringComparer.OrdinalIgnoreCase);

if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var benchmark))
{
    Console.Error.WriteLine($"usage: Gantrel.Bench NAME [options]; NAME is one of: {string.Join(", ", benchmarks.Keys.Order())}");
    return 2;
}
return benchmark.Run(args[1..]);
