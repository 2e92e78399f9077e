using System.Reflection;
using Xunit.Sdk;

namespace GameServer.Tests.Support;

/// <summary>
/// One row per store, so that a theory is one set of tests over both: SQLite in a temporary folder and PostgreSQL
/// in a database of the run's own cluster (<see cref="PostgresCluster"/>, which fails the test where PostgreSQL is
/// missing rather than skip it).
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class StoreKindsAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StoreKind.Sqlite], [StoreKind.Postgres]];
}
