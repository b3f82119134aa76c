/*
 * Checks how `SystemService` turns the stored dpi and multisampling into a render size, a shadow
 * map and quality settings, and how it adjusts them to the measured frame rate. The tests use a
 * 1080 x 2400 display at 420 dpi, so a render size is the display size times the stored dpi over
 * 420. `QualitySettings` is static, so its values are those of the latest update.
 */
using Tavrik.HyperCasual;
using Velmora.Engine;

namespace Velmora.Game.Tests.Services.Kit;

public class SystemServiceResolutionTests
{
    /// <summary>
    /// 250 dpi gives 1080 * 250 / 420 = 643 by 1429. 150 dpi would give a width of 386, so the
    /// width is raised to 480 and the height follows the aspect ratio to 1067. 900 dpi is capped at
    /// the display's 420, which is full size.
    /// </summary>
    [Theory]
    [InlineData(250f, 643, 1429)]
    [InlineData(150f, 480, 1067)]
    [InlineData(900f, 1080, 2400)]
    public void Render_size_follows_the_stored_dpi_but_keeps_the_shorter_side_at_least_480(float storedDpi, int width, int height)
    {
        using var fixture = StartWith(storedDpi, 1);
        Assert.Equal((width, height), (fixture.Service.ScreenWidth, fixture.Service.ScreenHeight));
        Assert.Equal(width / 1080f, QualitySettings.RenderScale, 2);
        Assert.True(fixture.Service.Record!.renderDpi <= 420f);
    }

    /// <summary>
    /// Going up, dpi rises first and multisampling doubles only once dpi is at the display's 420,
    /// up to 4. Going down, multisampling is halved first; with it at 1, 40 fps changes nothing and
    /// 20 fps lowers the dpi. At 55 fps everything stays.
    /// </summary>
    public static TheoryData<float, int, float, float, int> Steps => new()
    {
        // stored dpi, stored msaa, fps → dpi, msaa
        { 300f, 1, 60f, 330f, 1 },
        { 420f, 2, 60f, 420f, 4 },
        { 420f, 4, 60f, 420f, 4 },
        { 300f, 4, 40f, 300f, 2 },
        { 300f, 2, 20f, 300f, 1 },
        { 300f, 1, 40f, 300f, 1 },
        { 300f, 1, 20f, 270f, 1 },
        { 300f, 1, 55f, 300f, 1 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_level_end_steps_dpi_or_multisampling_by_the_measured_frame_rate(float dpi, int msaa, float fps, float expectedDpi, int expectedMsaa)
    {
        using var fixture = StartWith(dpi, msaa);
        // The method takes the average frame time in milliseconds, so 60 fps is passed as 16.67.
        fixture.Service.TryChangeResolution(1000f / fps);

        var record = fixture.Service.Record!;
        Assert.Equal(expectedDpi, record.renderDpi, 2);
        Assert.Equal(expectedMsaa, record.msaa);
        // The record stores 1 for no multisampling, while the quality setting uses 0.
        Assert.Equal(expectedMsaa == 1 ? 0 : expectedMsaa, QualitySettings.AntiAliasing);
        Assert.Contains(JsonRecords.ToJson(record), fixture.StoredRecord);
    }

    [Fact]
    public void The_smallest_shadow_map_above_the_longer_side_is_chosen_else_the_largest()
    {
        using var fixture = StartWith(250f, 1);
        fixture.Service.resolutionSettings.pipelineAssets = [new(4096), new(2048), new(1024), new(2048)];
        fixture.Service.UpdateResolution(250f, 1);
        // The longer side is 2400 * 250 / 420 = 1428.57, so 2048 is the smallest size above it.
        // Two assets have that size and the first, at index 1, is taken.
        Assert.Contains(fixture.Messages(LogLevel.Message), m => m.EndsWith("shadow=2048 msaa=1 index=1", StringComparison.Ordinal));

        fixture.Service.resolutionSettings.pipelineAssets = [new(512), new(1024), new(1024)];
        fixture.Service.UpdateResolution(250f, 3);
        // No map exceeds 1428.57, so the largest, 1024, is used. The sample count 3 gives index -1
        // and leaves anti-aliasing at 0.
        Assert.Contains(fixture.Messages(LogLevel.Message), m => m.EndsWith("shadow=1024 msaa=3 index=-1", StringComparison.Ordinal));
        Assert.Equal(0, QualitySettings.AntiAliasing);

        fixture.Service.resolutionSettings.pipelineAssets = [];
        var error = Assert.Throws<InvalidOperationException>(() => fixture.Service.UpdateResolution(250f, 1));
        Assert.StartsWith("解像度がありえない: 1428.57", error.Message);
    }

    /// <summary>
    /// Reads straight from the store without a running service. Missing or broken text gives 1, and
    /// so does the unsupported count 8.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData("not json", 1)]
    [InlineData("{\"msaa\":4}", 4)]
    [InlineData("{\"msaa\":2}", 2)]
    [InlineData("{\"msaa\":8}", 1)]
    public void The_window_reads_the_stored_multisampling_when_it_opens(string? stored, int expected)
    {
        var store = new MemoryKeyValueStore();
        if (stored is not null)
        {
            store.SetString(SystemService.settingsSaveDataKey, stored);
        }

        Assert.Equal(expected, SystemService.StoredMsaa(store));
    }

    /// <summary>
    /// The record goes into the store before the fixture is built, so `Start` applies this dpi and
    /// sample count.
    /// </summary>
    private static SystemServiceFixture StartWith(float dpi, int msaa)
    {
        var store = new MemoryKeyValueStore();
        var record = new SystemService.SaveData(dpi) { msaa = msaa, testGroupAssigned = true };
        store.SetString(SystemService.settingsSaveDataKey, JsonRecords.ToJson(record));
        var fixture = new SystemServiceFixture(store, 1080, 2400, 420f);
        fixture.Start();
        return fixture;
    }
}
