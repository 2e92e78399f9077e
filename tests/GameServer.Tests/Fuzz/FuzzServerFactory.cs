using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;
using PondHop.Tests.Shared.Fuzz;

namespace GameServer.Tests.Fuzz;

/// <summary>The server in memory with its log kept by level as well: the fuzz property reads levels.</summary>
public sealed class FuzzServerFactory : ServerFactory
{
    public LevelLog Levels { get; } = new();

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        base.ConfigureWebHost(builder);
        builder.ConfigureLogging(logging => logging.AddProvider(Levels));
    }
}
