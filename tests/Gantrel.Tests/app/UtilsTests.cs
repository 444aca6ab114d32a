/*
 * Checks the timestamp, range mapping and id helpers in Utils.
 */
namespace Gantrel.Tests.App;

using Gantrel.Shared;

public sealed class UtilsTests
{
    [Fact]
    public void TimestampsAreWholeSecondsInMilliseconds()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds() * 1000;
        var stamp = Utils.GetUnixTimestamp();

        Assert.Equal(0, stamp % 1000);
        // The clock can tick over between the two reads, so the stamp may be later than the first
        // reading.
        Assert.InRange(stamp, before, before + 2000);
    }

    /// <summary>
    /// The second case lies 1.5 source ranges along, giving 0 + 1.5 * 100 = 150; the third gives 1
    /// + 0.25 * -2 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 10, 0, 100, 50)]
    [InlineData(15, 0, 10, 0, 100, 150)] // not clamped
    [InlineData(0.25f, 0, 1, 1, -1, 0.5f)] // falling target range
    public void MapIsLinearAndUnclamped(float value, float fromSource, float toSource, float fromTarget, float toTarget, float expected)
    {
        Assert.Equal(expected, Utils.Map(value, fromSource, toSource, fromTarget, toTarget), 4);
    }

    [Fact]
    public void IdsAreLowerCaseHyphenatedGuids()
    {
        var id = Utils.NewId();

        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        Assert.NotEqual(id, Utils.NewId());
    }
}
