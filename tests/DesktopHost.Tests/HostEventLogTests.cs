using System.Text.Json;

namespace DesktopHost.Tests;

public class HostEventLogTests
{
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void Lines_AreJsonObjects_AppendedAcrossRuns()
    {
        using var folder = new TempFolder();
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 23, 8, 0, 0, TimeSpan.Zero));
        using (var log = new HostEventLog(folder.Path, clock))
        {
            log.Write("analytics", "td_redbag_open_times", """{"anData":"1"}""");
            log.Write("report", "set_servuid", "1001");
        }
        using (var log = new HostEventLog(folder.Path, clock))
            log.Write("report", "dmp_active_report", "");

        var lines = File.ReadAllLines(folder.File(HostEventLog.FileName));

        Assert.Equal([
            """{"time":"2026-12-23T08:00:00.0000000Z","kind":"analytics","name":"td_redbag_open_times","data":{"anData":"1"}}""",
            """{"time":"2026-12-23T08:00:00.0000000Z","kind":"report","name":"set_servuid","data":"1001"}""",
            """{"time":"2026-12-23T08:00:00.0000000Z","kind":"report","name":"dmp_active_report","data":""}""",
        ], lines);
    }

    [Fact]
    public void ADataObjectWrittenByMembers_IsTheLineOfTheSameObjectWrittenAsJsonText()
    {
        using var folder = new TempFolder();
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 23, 8, 0, 0, TimeSpan.Zero));
        static void Members(Utf8JsonWriter w, string placement)
        {
            w.WriteString("placement", placement);
            w.WriteString("outcome", "Watched");
            w.WriteString("说明", "\"引号\" <&>");
        }
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            Members(writer, "ads_relive");
            writer.WriteEndObject();
        }
        using (var log = new HostEventLog(folder.Path, clock))
        {
            log.Write("ad", "rewarded", System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan));
            log.Write("ad", "rewarded", "ads_relive", Members);
        }

        var lines = File.ReadAllLines(folder.File(HostEventLog.FileName));
        Assert.Equal(2, lines.Length);
        Assert.Equal(lines[0], lines[1]);
    }

    [Fact]
    public void WritingLines_AllocatesNothing()
    {
        using var folder = new TempFolder();
        using var log = new HostEventLog(folder.Path);
        var payload = """{"anData":"12"}""";
        void Lines()
        {
            log.Write("analytics", "td_relive_click_times", payload);
            log.Write("report", "dmp_active_report", "");
            log.Write("report", "set_servuid", null);
            log.Write("ad", "rewarded", "ads_relive", static (w, placement) => w.WriteString("placement", placement));
        }
        Lines();

        PondHop.Tests.Shared.SteadyFrames.AssertARoundAllocatesNothing(Lines);
    }

    [Theory]
    [InlineData("line\nbreak \"quoted\"")]
    [InlineData("{\"unterminated\":")]
    [InlineData("中文")]
    public void NonJsonPayload_IsKeptAsOneString(string payload)
    {
        using var folder = new TempFolder();
        using (var log = new HostEventLog(folder.Path))
            log.Write("analytics", "ev", payload);

        var line = Assert.Single(File.ReadAllLines(folder.File(HostEventLog.FileName)));
        Assert.Equal(payload, JsonDocument.Parse(line).RootElement.GetProperty("data").GetString());
    }

    [Fact]
    public void TwoLogsOnOneFolder_BothAppend()
    {
        using var folder = new TempFolder();
        using var first = new HostEventLog(folder.Path);
        using var second = new HostEventLog(folder.Path);

        first.Write("report", "a", null);
        second.Write("report", "b", null);

        using var stream = new FileStream(folder.File(HostEventLog.FileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var lines = new StreamReader(stream).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["a", "b"], lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
    }
}
