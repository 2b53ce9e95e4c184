namespace Starhelm.Bench;

/// <summary>A benchmark that runs the published game in a real window.</summary>
public interface IWindowBenchmark : IBenchmark;
