/*
 * Checks the console's access rules over HTTP against one server shared by the whole class.
 * ActionAsync prepares the data for an action and returns the form post together with a check that
 * reads the store afterwards, so a test can tell a refusal from a refusal that still had an
 * effect. The tests vary who posts: a signed-in role, nobody, or an operator without a valid
 * antiforgery token. Further tests cover sign-in, sign-out and plain HTTP from other machines.
 */
using System.Globalization;
using System.Net;
using Microsoft.Extensions.DependencyInjection;

namespace GameServer.Tests.OperatorConsole;

/// <summary>Who may do what in the console: the role of every page and action, sign-in, antiforgery, the gate.</summary>
public sealed class ConsoleRightsTests(ConsoleFactory server) : IClassFixture<ConsoleFactory>
{
    /// <summary>
    /// Pairs of operator and path. The viewer, who may perform none of the actions below, covers
    /// the range of pages, and the other two roles are sampled.
    /// </summary>
    public static TheoryData<string, string> Pages => new()
    {
        { "viewer1", "/console" },
        { "viewer1", "/console?range=7d" },
        { "viewer1", "/console/players" },
        { "viewer1", "/console/withdrawals" },
        { "viewer1", "/console/withdrawals?status=all&sort=money&dir=desc" },
        { "viewer1", "/console/tables" },
        { "viewer1", "/console/tables/cash" },
        { "viewer1", "/console/audit" },
        { "viewer1", "/console/operators" },
        { "finance1", "/console" },
        { "admin1", "/console/tables/turntable" },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public async Task EveryRole_SeesEveryPage(string op, string path)
    {
        var console = await server.ConsoleAsync(op);

        var answer = await console.GetAsync(path);

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
    }

    [Theory]
    [InlineData("/console")]
    [InlineData("/console/players")]
    [InlineData("/console/withdrawals?handler=csv")]
    [InlineData("/console/tables/cash")]
    public async Task NoCookie_IsSentToTheSignIn(string path)
    {
        var console = await server.ConsoleAsync();

        var answer = await console.GetAsync(path);

        // The client must not follow redirects, or the sign-in page's own 200 would be seen here
        // instead.
        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        Assert.StartsWith("/console/login", answer.Headers.Location!.PathAndQuery, StringComparison.Ordinal);
    }

    /// <summary>Each action against each role: only finance pays, rejects and adjusts; only admin blocks, edits tables and adds operators.</summary>
    public static TheoryData<string, string, bool> Actions => new()
    {
        { "viewer1", "pay", false }, { "admin1", "pay", false }, { "finance1", "pay", true },
        { "viewer1", "reject", false }, { "admin1", "reject", false }, { "finance1", "reject", true },
        { "viewer1", "adjust", false }, { "admin1", "adjust", false }, { "finance1", "adjust", true },
        { "viewer1", "block", false }, { "finance1", "block", false }, { "admin1", "block", true },
        { "viewer1", "table", false }, { "finance1", "table", false }, { "admin1", "table", true },
        { "viewer1", "rollback", false }, { "finance1", "rollback", false },
        { "viewer1", "operator", false }, { "finance1", "operator", false }, { "admin1", "operator", true },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public async Task Action_IsDoneForItsRoleOnly_AndRefused403Otherwise(string op, string action, bool allowed)
    {
        // The action is prepared before the post because the returned check compares against the
        // state at this moment.
        var (path, fields, changed) = await ActionAsync(action);
        var console = await server.ConsoleAsync(op);

        var answer = await console.PostAsync(path, fields);

        if (allowed)
        {
            // Success is a redirect after the post, not a 200. Assert.True is used for its
            // message, which names the operator and the action of the failing row.
            Assert.True(answer.StatusCode == HttpStatusCode.Redirect, $"{op} {action}: {(int)answer.StatusCode}");
            Assert.True(await changed(), $"{op} {action} changed nothing");
        }
        else
        {
            Assert.Equal(HttpStatusCode.Forbidden, answer.StatusCode);
            // The status alone is not enough: a handler that did its work and then answered 403
            // would pass the line above and fail here.
            Assert.False(await changed(), $"{op} {action} was refused but changed something");
        }
    }

    [Theory]
    [InlineData("pay")]
    [InlineData("adjust")]
    [InlineData("table")]
    public async Task Action_WithoutACookie_IsSentToTheSignIn_AndChangesNothing(string action)
    {
        var (path, fields, changed) = await ActionAsync(action);
        var console = await server.ConsoleAsync();

        var answer = await console.PostAsync(path, fields, withToken: false);

        // The request lacks both the cookie and the antiforgery token, and the expected answer is
        // the redirect and not 400, so the missing sign-in has to be noticed first.
        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        Assert.StartsWith("/console/login", answer.Headers.Location!.PathAndQuery, StringComparison.Ordinal);
        Assert.False(await changed());
    }

    /// <summary>
    /// Each operator here holds the right role for the action, so the missing token is the one
    /// reason left for a refusal.
    /// </summary>
    [Theory]
    [InlineData("finance1", "pay")]
    [InlineData("finance1", "reject")]
    [InlineData("finance1", "adjust")]
    [InlineData("admin1", "block")]
    [InlineData("admin1", "table")]
    [InlineData("admin1", "operator")]
    public async Task Action_WithoutTheAntiforgeryToken_IsRefused400_AndChangesNothing(string op, string action)
    {
        var (path, fields, changed) = await ActionAsync(action);
        var console = await server.ConsoleAsync(op);

        var answer = await console.PostAsync(path, fields, withToken: false);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.False(await changed());
    }

    [Fact]
    public async Task AntiforgeryTokenOfAnotherOperator_IsRefused()
    {
        var (path, fields, changed) = await ActionAsync("pay");
        var viewer = await server.ConsoleAsync("viewer1");
        // A genuine token, but issued to the viewer's session. ASP.NET Core ties such tokens to
        // the signed-in user and to a cookie, so it must not work for anyone else.
        var stolen = await viewer.TokenAsync("/console/players");
        var finance = await server.ConsoleAsync("finance1");

        // The token is added as an ordinary field, and withToken is false so that the helper does
        // not supply a matching one of its own.
        var answer = await finance.PostAsync(path, [.. fields, ("__RequestVerificationToken", stolen)], withToken: false);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.False(await changed());
    }

    /// <summary>
    /// A wrong password, an unknown name and an empty password must all give the same message, so
    /// that the answer does not tell which names exist.
    /// </summary>
    [Theory]
    [InlineData("finance1", "wrong-password-123")]
    [InlineData("nobody", ConsoleFactory.Password)]
    [InlineData("finance1", "")]
    public async Task WrongNameOrPassword_SignsNobodyIn(string name, string password)
    {
        var console = await server.ConsoleAsync();

        var answer = await console.SignInAsync(name, password);

        // A failed sign-in shows the form again with status 200, while a successful one redirects.
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Contains("Wrong name or password", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // The redirect shows that the failed attempt left no session behind in this client.
        Assert.Equal(HttpStatusCode.Redirect, (await console.GetAsync("/console")).StatusCode);
    }

    [Fact]
    public async Task SignIn_ReturnsOnlyToAConsolePath()
    {
        var console = await server.ConsoleAsync();
        var token = await console.TokenAsync("/console/login");

        // Posted by hand because the form needs its own ReturnUrl. The value begins with a slash
        // and ends in /console, yet browsers read a leading double slash as the start of another
        // host, so a check for one leading slash would let it through.
        var answer = await console.Http.PostAsync("/console/login", new FormUrlEncodedContent(
            [new("Name", "viewer1"), new("Password", ConsoleFactory.Password), new("ReturnUrl", "//evil.example/console"), new("__RequestVerificationToken", token)]));

        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        // OriginalString is compared whole, so an absolute address or one with a leading double
        // slash fails; the refused value is replaced by the console's start page.
        Assert.Equal("/console", answer.Headers.Location!.OriginalString);
    }

    [Fact]
    public async Task SignOut_EndsTheSession()
    {
        var console = await server.ConsoleAsync("viewer1");

        var answer = await console.PostAsync("/console/login?handler=signout", []);

        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        // The same client asks again. Before the sign-out this page would have answered 200, so
        // the redirect means the session is gone.
        Assert.Equal(HttpStatusCode.Redirect, (await console.GetAsync("/console")).StatusCode);
    }

    /// <summary>
    /// The rule has two inputs, the caller's address and the scheme. Plain HTTP passes for the IPv4
    /// and IPv6 loopback addresses and is refused with 403 for the others; the last row repeats a
    /// refused address over HTTPS and is let in.
    /// </summary>
    [Theory]
    [InlineData("203.0.113.7", false, HttpStatusCode.Forbidden)]
    [InlineData("2001:db8::1", false, HttpStatusCode.Forbidden)]
    [InlineData("127.0.0.1", false, HttpStatusCode.OK)]
    [InlineData("::1", false, HttpStatusCode.OK)]
    [InlineData("203.0.113.7", true, HttpStatusCode.OK)]
    public async Task PlainHttp_IsAnsweredOnLoopbackOnly(string remote, bool https, HttpStatusCode expected)
    {
        var console = await server.ConsoleAsync();
        // The full address is given so that each row picks its own scheme.
        using var request = new HttpRequestMessage(HttpMethod.Get, (https ? "https://localhost" : "http://localhost") + "/console/login");
        // The header stands for the caller's address, as the test's requests come over no real
        // network connection.
        request.Headers.Add(ConsoleFactory.RemoteHeader, remote);

        var answer = await console.Http.SendAsync(request);

        Assert.Equal(expected, answer.StatusCode);
    }

    // An action of the console as a form post, and how to tell afterwards whether it changed anything.
    private async Task<(string Path, (string, string)[] Fields, Func<Task<bool>> Changed)> ActionAsync(string action)
    {
        // The checks are closures over the ids and versions read here, so each call prepares fresh
        // data and its check belongs to that one post. Any name without a case of its own ends in
        // the default branch, which adds an operator.
        switch (action)
        {
            case "pay":
            case "reject":
                {
                    // Paying and rejecting need the same start, a withdrawal still under review.
                    // Its status is 0 until one of them succeeds, so any other status counts as a
                    // change.
                    var id = await ReviewedWithdrawalAsync();
                    var fields = action == "pay" ? new[] { ("payoutRef", "WX-1") } : [("reason", "test")];
                    return ($"/console/withdrawals?handler={action}&id={id}", fields,
                        async () => (await server.Store.GetWithdrawalAsync(id, default))!.Status != 0);
                }
            case "adjust":
            case "block":
                {
                    var player = await server.PlayerAsync();
                    var uid = long.Parse(player.Uid, CultureInfo.InvariantCulture);
                    // The player starts with 0 coins and not blocked, so a balance of 250 or a set
                    // flag can come only from this post.
                    var fields = action == "adjust" ? new[] { ("delta", "250"), ("reason", "goodwill") } : [("blocked", "true")];
                    return ($"/console/players/{uid}?handler={action}", fields, async () =>
                    {
                        var row = (await server.Store.GetPlayerAsync(uid, default))!.Row;
                        return action == "adjust" ? row.Coins != 0 : row.Blocked;
                    }
                    );
                }
            case "table":
                {
                    // The newest version id is remembered before the post, and a different id
                    // afterwards means that a new version was stored.
                    var before = await server.Store.LatestTableVersionIdAsync(default);
                    var live = server.Services.GetRequiredService<GameServer.OperatorConsole.LiveTables>();
                    // The edit is a plain text replacement that raises one number from 5 to 6.
                    // Replace returns its input unchanged when the text is missing, so the spacing
                    // must match the table's JSON exactly.
                    var json = GameServer.OperatorConsole.TablesEditor.Member(live.Json, "function").Replace("\"redbag_space\": 5", "\"redbag_space\": 6", StringComparison.Ordinal);
                    // The form also carries the version the edit is based on, taken from the same
                    // live tables as the JSON.
                    return ("/console/tables/function?handler=save", [("name", "function"), ("json", json), ("baseVersion", live.Version.ToString(CultureInfo.InvariantCulture))],
                        async () => await server.Store.LatestTableVersionIdAsync(default) != before);
                }
            case "rollback":
                {
                    // Works like the table case: a rollback is recognised by a new latest version
                    // id, not by comparing the tables' content.
                    var before = await server.Store.LatestTableVersionIdAsync(default);
                    return ("/console/tables?handler=rollback", [("version", "1")],
                        async () => await server.Store.LatestTableVersionIdAsync(default) != before);
                }
            default:
                {
                    // Eight random hex digits keep the name unique on the shared server. A name
                    // left over from another row would make the check true before anything was
                    // posted.
                    var name = "op" + Guid.NewGuid().ToString("N")[..8];
                    return ("/console/operators?handler=add", [("name", name), ("role", "viewer"), ("password", ConsoleFactory.Password)],
                        async () => await server.Store.FindOperatorAsync(name, default) is not null);
                }
        }
    }

    /// <summary>A withdrawal under review: tier 2 of the fixed economy is audited.</summary>
    private async Task<long> ReviewedWithdrawalAsync()
    {
        // The coins are used up exactly: three withdrawals of 1000 and one of 2000 make 5000. A
        // smaller start would have the last request refused.
        var player = await server.PlayerAsync(coins: 5000, bound: true, score: 30);
        for (var i = 0; i < 3; i++)
        {
            (await player.CallAsync("User/cash", "cash", ("id", "1"))).EnsureOk();
        }
        (await player.CallAsync("User/cash", "cash", ("id", "2"))).EnsureOk();
        var log = (await player.CallAsync("User/cashLog", "cashLog")).EnsureOk().Data;
        // The log lists the newest first, so entry 0 is the tier 2 withdrawal just made and not
        // one of the three before it.
        return log[0].GetProperty("id").GetInt64();
    }
}
