/*
 * Drives the operator console's sign-in over HTTP to pin down when failures lock a name, when they
 * are forgotten and when a session ends. Each test builds its own factory, because a failure count
 * or lock left on an operator would change the result of the next test. The status code carries
 * the outcome: a sign-in answered with a redirect was accepted and one answered 200 was refused,
 * while a console page answered with a redirect means the client is not signed in.
 */
using System.Net;

namespace GameServer.Tests.OperatorConsole;

/// <summary>Repeated failures lock an operator for a while; the console is off until an operator exists.</summary>
public sealed class SignInLockoutTests
{
    [Fact]
    public async Task FiveFailures_LockTheOperator_EvenForTheRightPassword_UntilTheLockEnds()
    {
        using var server = new ConsoleFactory();
        var console = await server.ConsoleAsync();
        // Four failures stay one short of the limit, so each must still get the ordinary message.
        // The fifth, below, is the one that locks.
        for (var i = 0; i < 4; i++)
        {
            Assert.Contains("Wrong name or password", await (await console.SignInAsync("finance1", "not-the-password")).Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }

        var fifth = await (await console.SignInAsync("finance1", "not-the-password")).Content.ReadAsStringAsync();
        var right = await console.SignInAsync("finance1", ConsoleFactory.Password);

        Assert.Contains("locked until", fifth, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.OK, right.StatusCode);
        Assert.Contains("Locked after repeated failures", await right.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // The refused sign-in must leave no session behind, so the console page still redirects.
        Assert.Equal(HttpStatusCode.Redirect, (await console.GetAsync("/console")).StatusCode);
        var audit = await server.Store.ListAuditAsync(0, 100, default);
        Assert.Contains(audit, e => e.Action == "sign-in locked" && e.Operator == "finance1");
        Assert.Contains(audit, e => e.Action == "sign-in refused (locked)" && e.Operator == "finance1");

        // Moves the server's clock instead of waiting. The extra second puts the time past the end
        // of a 15 minute lock, so the test does not hang on the exact boundary.
        server.Clock.Advance(TimeSpan.FromMinutes(15) + TimeSpan.FromSeconds(1));

        Assert.Equal(HttpStatusCode.Redirect, (await console.SignInAsync("finance1", ConsoleFactory.Password)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await console.GetAsync("/console")).StatusCode);
    }

    [Fact]
    public async Task LockedOperator_UnlockedByAnAdmin_SignsInAgain()
    {
        using var server = new ConsoleFactory();
        var console = await server.ConsoleAsync();
        for (var i = 0; i < 5; i++)
        {
            await console.SignInAsync("finance1", "not-the-password");
        }
        var viewer = await server.ConsoleAsync("viewer1");
        var admin = await server.ConsoleAsync("admin1");

        // The order matters: the viewer's attempt comes first, and the sign-in after it is still
        // refused with 200, which proves that the forbidden request left the lock in place. Only
        // then does the admin unlock.
        Assert.Equal(HttpStatusCode.Forbidden, (await viewer.PostAsync("/console/operators?handler=unlock", [("name", "finance1")])).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await console.SignInAsync("finance1", ConsoleFactory.Password)).StatusCode);
        Assert.Equal(HttpStatusCode.Redirect, (await admin.PostAsync("/console/operators?handler=unlock", [("name", "finance1")])).StatusCode);

        Assert.Equal(HttpStatusCode.Redirect, (await console.SignInAsync("finance1", ConsoleFactory.Password)).StatusCode);
        Assert.Contains(await server.Store.ListAuditAsync(0, 50, default), e => e is { Operator: "admin1", Action: "operator unlocked", Target: "operator finance1" });
    }

    [Fact]
    public async Task GoodSignIn_ForgetsEarlierFailures()
    {
        using var server = new ConsoleFactory();
        var console = await server.ConsoleAsync();
        for (var i = 0; i < 4; i++)
        {
            await console.SignInAsync("viewer1", "not-the-password");
        }
        Assert.Equal(HttpStatusCode.Redirect, (await console.SignInAsync("viewer1", ConsoleFactory.Password)).StatusCode);

        // The first client is signed in by now, so a fresh one makes the next failures. With 4
        // before and 4 after the good sign-in, 8 in all, the last sign-in passes only if the good
        // one cleared the count.
        var other = await server.ConsoleAsync();
        for (var i = 0; i < 4; i++)
        {
            await other.SignInAsync("viewer1", "not-the-password");
        }

        Assert.Equal(HttpStatusCode.Redirect, (await other.SignInAsync("viewer1", ConsoleFactory.Password)).StatusCode);
    }

    [Fact]
    public async Task SignInOfAnOperatorWhoseRoleChanged_IsDropped()
    {
        using var server = new ConsoleFactory();
        var console = await server.ConsoleAsync("admin1");
        Assert.Equal(HttpStatusCode.OK, (await console.GetAsync("/console")).StatusCode);

        // Changes the role directly in the database while the session is open. The result of 1 is
        // the number of rows changed, which proves that the name matched before the redirect below
        // is put down to the role.
        Assert.Equal(1, server.Execute("UPDATE operators SET role = 'viewer' WHERE name = 'admin1'"));

        Assert.Equal(HttpStatusCode.Redirect, (await console.GetAsync("/console")).StatusCode);
    }

    [Fact]
    public async Task NoOperator_NoConsole()
    {
        using var server = new NoOperatorFactory();
        var console = await server.ConsoleAsync();

        // Even the login page is absent, not just closed to strangers. The game login at the end
        // shows that only the console is off.
        Assert.Equal(HttpStatusCode.NotFound, (await console.GetAsync("/console/login")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await console.GetAsync("/console")).StatusCode);
        (await server.NewClient().LoginAsync()).EnsureOk();
    }

    private sealed class NoOperatorFactory : ConsoleFactory
    {
        protected override bool WithOperators => false;
    }
}
