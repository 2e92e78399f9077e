namespace GameServer.Tests.Support;

/// <summary>The stores every store test runs against (<see cref="StoreKindsAttribute"/>).</summary>
public enum StoreKind
{
    Sqlite,
    Postgres,
}
