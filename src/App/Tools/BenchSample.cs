namespace Fletch.Tools;

/// <summary>A measured operation: median time per operation and the mean bytes it allocated.</summary>
internal readonly record struct BenchSample(double NanosecondsPerOperation, double BytesPerOperation);
