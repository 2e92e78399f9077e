using System.Diagnostics.CodeAnalysis;
using BenchmarkDotNet.Attributes;

namespace Bench.Persistence;

/// <summary>The key derivation a store pays once per process (never per save).</summary>
[MedianColumn]
public class CryptoBenchmarks
{
    private static readonly byte[] Salt = Convert.FromHexString("0f1e2d3c4b5a69788796a5b4c3");

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "BenchmarkDotNet runs instance methods only.")]
    [Benchmark]
    public CryptoUtility Construct() => new("Bench-passphrase-020", Salt);
}
