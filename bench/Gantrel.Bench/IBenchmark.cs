namespace Gantrel.Bench;


/// <summary>One named benchmark. Its last printed line is "NAME: key=value …".</summary>
public interface IBenchmark
{
    string Name { get; }

    /// <summary>Runs the benchmark; returns the process exit code.</summary>
    int Run(string[] args);
}
