using Quillmere.Desktop;

namespace Quillmere.Game.Tests.Desktop;

public class DeviceWatchTests
{
    /// <summary>Feeds frames of this length, the device taking a buffer every so many frames (0: never).</summary>
    static (bool Lost, int LostAtFrame) Play(double frameSeconds, int frames, int takesEvery)
    {
        var watch = new DeviceWatch();
        for (int f = 1; f <= frames; f++)
            if (watch.Update(takesEvery > 0 && f % takesEvery == 0, frameSeconds)) return (true, f);
        return (watch.Lost, -1);
    }

    [Theory]
    [InlineData(1.0 / 60, 600, 3, false)]    // a live device takes a buffer every few frames
    [InlineData(1.0 / 60, 600, 150, false)]  // a server catching up after a starved second and a half
    [InlineData(1.0 / 60, 179, 0, false)]    // just under the limit
    [InlineData(1.0 / 60, 600, 0, true)]     // gone
    [InlineData(10.0, 20, 0, false)]         // a few very long frames: a stopped or sleeping machine, not a dead device
    [InlineData(0.25, 40, 0, true)]          // slow frames still add up
    public void A_device_is_lost_only_after_seconds_of_frames_without_a_buffer(double frame, int frames, int takesEvery, bool lost) =>
        Assert.Equal(lost, Play(frame, frames, takesEvery).Lost);

    [Fact]
    public void The_loss_is_told_once_and_a_buffer_after_a_stall_starts_the_count_again()
    {
        var watch = new DeviceWatch();
        for (int i = 0; i < 170; i++) Assert.False(watch.Update(false, 1.0 / 60));
        Assert.False(watch.Update(true, 1.0 / 60));
        Assert.Equal(0, watch.StalledSeconds);
        for (int i = 0; i < 170; i++) Assert.False(watch.Update(false, 1.0 / 60));

        int told = 0;
        for (int i = 0; i < 600; i++) if (watch.Update(i % 2 == 0 && i > 300, 1.0 / 60)) told++;
        Assert.Equal(1, told);
        Assert.True(watch.Lost);
        Assert.True(watch.StalledSeconds >= DeviceWatch.LostAfterSeconds);
    }
}
