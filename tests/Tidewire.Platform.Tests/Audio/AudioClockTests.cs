/*
 * Checks that an AudioSource's time follows the frame clock and stays steady whatever the output
 * device does. The first tests use the engine from NewEngine as it is and count frames of Dt, 1/60
 * s. The later ones install a simulated device with UseOutput; its Pump adds one frame to its own
 * clock per call and pulls sound with Read when its queue runs short. Some devices also call
 * ReportConsumed to say how much they have played. The loops then compare the source's time, frame
 * by frame, with the frame clock or with what the device received.
 */
using Tidewire.Platform.Audio;
using static Tidewire.Platform.Tests.Audio.AudioTestKit;

namespace Tidewire.Platform.Tests.Audio;

public class AudioClockTests
{
    [Fact]
    public void Headless_time_is_frames_times_delta_from_play()
    {
        var (_, host) = NewEngine();
        var source = SourceWith(Sine(440, 10));
        // Frames before Play must not count, so the engine's clock is moved off zero first.
        host.RunFrames(3);
        source.Play();
        Assert.Equal(0f, source.Time);
        host.RunFrames(120);
        Assert.True(source.IsPlaying);
        Assert.Equal(120 * (float)Dt, source.Time, 5);
        // One frame is 800 samples at 48000 a second; one sample either way is allowed for
        // rounding.
        Assert.InRange(source.TimeSamples, (120 * 800) - 1, (120 * 800) + 1);
    }

    /// <summary>
    /// The 90 paused frames add nothing: 60 frames give 1 s and 30 more after the pause give 1.5 s.
    /// </summary>
    [Fact]
    public void Pause_holds_time_and_unpause_continues_exactly()
    {
        var (_, host) = NewEngine();
        var source = SourceWith(Sine(440, 10));
        source.Play();
        host.RunFrames(60);
        source.Pause();
        Assert.False(source.IsPlaying);
        host.RunFrames(90);
        Assert.Equal(1f, source.Time, 5);
        source.UnPause();
        host.RunFrames(30);
        Assert.Equal(1.5f, source.Time, 5);
    }

    [Fact]
    public void Seek_then_play_starts_there_and_seek_while_playing_jumps()
    {
        var (_, host) = NewEngine();
        var source = SourceWith(Sine(440, 10));
        source.Time = 3f;
        source.Play();
        host.RunFrames(60);
        Assert.Equal(4f, source.Time, 5);
        // A seek during playback shows at once, and the next 45 frames count from there: 1.25 +
        // 0.75 = 2.
        source.Time = 1.25f;
        Assert.Equal(1.25f, source.Time, 5);
        host.RunFrames(45);
        Assert.Equal(2f, source.Time, 5);
    }

    [Fact]
    public void Time_scale_zero_does_not_pause_audio()
    {
        var (engine, host) = NewEngine();
        var source = SourceWith(Sine(440, 10));
        source.Play();
        engine.Clock.TimeScale = 0f;
        host.RunFrames(60);
        Assert.Equal(1f, source.Time, 5);
    }

    [Fact]
    public void Stop_resets_time_and_play_starts_from_zero()
    {
        var (_, host) = NewEngine();
        var source = SourceWith(Sine(440, 10));
        source.Play();
        host.RunFrames(60);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        host.RunFrames(10);
        Assert.Equal(0f, source.Time);
        source.Play();
        host.RunFrames(30);
        Assert.Equal(0.5f, source.Time, 5);
    }

    [Fact]
    public void Play_while_playing_restarts()
    {
        var (_, host) = NewEngine();
        var source = SourceWith(Sine(440, 10));
        source.Play();
        host.RunFrames(60);
        source.Play();
        host.RunFrames(6);
        Assert.Equal(0.1f, source.Time, 5);
    }

    /// <summary>
    /// After 1.5 s a one-second loop is 0.5 s into its second round, while the plain clip has
    /// stopped and gone back to 0.
    /// </summary>
    [Fact]
    public void Loop_wraps_and_a_plain_clip_ends_at_zero()
    {
        var (_, host) = NewEngine();
        var looped = SourceWith(Sine(440, 1), "looped");
        looped.Loop = true;
        var once = SourceWith(Sine(440, 1), "once");
        looped.Play();
        once.Play();
        host.RunFrames(90);
        Assert.True(looped.IsPlaying);
        Assert.Equal(0.5f, looped.Time, 4);
        Assert.False(once.IsPlaying);
        Assert.Equal(0f, once.Time);
    }

    [Fact]
    public void Delayed_play_waits_then_runs()
    {
        var (_, host) = NewEngine();
        var source = SourceWith(Sine(440, 10));
        source.PlayDelayed(0.5f);
        // A source waiting out its delay already counts as playing although its time stays at 0
        // for the first 30 frames.
        Assert.True(source.IsPlaying);
        host.RunFrames(30);
        Assert.Equal(0f, source.Time, 5);
        host.RunFrames(30);
        Assert.Equal(0.5f, source.Time, 4);
    }

    [Fact]
    public void Clip_of_another_rate_keeps_exact_time()
    {
        var (_, host) = NewEngine();
        var source = SourceWith(Sine(440, 4, rate: 44100));
        source.Play();
        host.RunFrames(150);
        Assert.Equal(2.5f, source.Time, 4);
        // TimeSamples counts in the clip's own rate, not the output's: 2.5 * 44100 = 110250.
        Assert.InRange(source.TimeSamples, 110250 - 2, 110250 + 2);
    }

    /// <summary>A device that says nothing for a while and then asks for big blocks.</summary>
    sealed class LateBurstyOutput(double silentSeconds, int block) : IAudioOutput
    {
        AudioSystem? system;
        double elapsed;
        long pulled;
        /// <summary>
        /// Two floats for each frame, one per channel; the other devices size their buffers the
        /// same way.
        /// </summary>
        readonly float[] buffer = new float[block * 2];

        public void Start(AudioSystem s) => system = s;

        public void Close() => system = null;

        public void Pump()
        {
            elapsed += Dt;
            if (system is null || elapsed < silentSeconds)
            {
                return;
            }

            // Keep up to one block ahead of real time, pulling whole blocks only.
            while (pulled < ((elapsed - silentSeconds) * AudioSystem.SampleRate) + block)
            {
                // Stops once it has pulled at least one block more than real time needs. With a
                // block of 480 and one frame of 800 elapsed, the goal is 1280, so it takes three
                // blocks, 1440. This device does not report what it has played.
                system.Read(buffer);
                pulled += block;
            }
        }
    }

    [Theory]
    [InlineData(1.5, 16384)]
    [InlineData(0.05, 8192)]
    [InlineData(0, 480)]
    public void Clock_never_goes_backwards_or_stalls_with_a_late_bursty_output(double silent, int block)
    {
        var (engine, host) = NewEngine();
        engine.Audio.UseOutput(new LateBurstyOutput(silent, block));
        var source = SourceWith(Sine(440, 20));
        source.Play();
        double last = source.TimeAsDouble;
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            double now = source.TimeAsDouble;
            Assert.True(now > last, $"frame {i}: {now} after {last}");
            // A normal frame may advance by up to 2.5 frames. A larger step passes only within the
            // system's snap window, which leaves room for one correction when the device starts
            // late.
            Assert.True(now - last < 2.5 * Dt || now - last < engine.Audio.SnapSeconds + (2 * Dt), $"frame {i}: jumped {now - last}");
            last = now;
        }

        // After ten seconds the clock still tracks wall time within the snap window.
        Assert.InRange(source.TimeAsDouble, 10 - 0.15, 10 + 0.15);
    }

    /// <summary>A device whose clock runs at <paramref name="speed"/> times the frame clock, pulling small blocks.</summary>
    sealed class DriftingOutput(double speed) : IAudioOutput
    {
        AudioSystem? system;
        double elapsed;
        readonly float[] buffer = new float[480 * 2];

        public long Pulled { get; private set; }

        public void Start(AudioSystem s) => system = s;

        public void Close() => system = null;

        public void Pump()
        {
            elapsed += Dt;
            // Keeps at least 960 frames, two blocks of 480, ahead of what its own faster or slower
            // clock has used.
            while (system is not null && Pulled < (elapsed * speed * AudioSystem.SampleRate) + 960)
            {
                system.Read(buffer);
                Pulled += 480;
            }
        }
    }

    [Theory]
    [InlineData(1.005)]
    [InlineData(0.995)]
    public void Clock_follows_a_drifting_device_gently(double speed)
    {
        var (engine, host) = NewEngine();
        var output = new DriftingOutput(speed);
        engine.Audio.UseOutput(output);
        var source = SourceWith(Sine(440, 30));
        source.Play();
        // Each step must stay between half and one and a half frames, so the clock has to reach
        // the device by many small changes and not by a jump.
        double last = 0;
        for (int i = 0; i < 1200; i++)
        {
            host.Step();
            double now = source.TimeAsDouble;
            Assert.InRange(now - last, 0.5 * Dt, 1.5 * Dt);
            last = now;
        }

        // Twenty seconds in, the device has played 0.1 s more (or less) than the frame clock says,
        // and the clock has followed it to within a couple of blocks.
        double heard = 20 * speed;
        Assert.InRange(source.TimeAsDouble, heard - 0.03, heard + 0.01);
    }

    /// <summary>
    /// A device like a streamed sound card: it starts late, keeps two blocks queued, and
    /// reports what it has played each time a block comes free.
    /// </summary>
    sealed class ReportingOutput(double startAfter) : IAudioOutput
    {
        const int Block = 2048;
        AudioSystem? system;
        double elapsed;
        long played;
        /// <summary>
        /// Counts blocks, whereas played counts frames, hence the multiplications by Block.
        /// </summary>
        long queued;
        readonly float[] buffer = new float[Block * 2];

        public List<float> Heard { get; } = [];

        public void Start(AudioSystem s) => system = s;

        public void Close() => system = null;

        public void Pump()
        {
            elapsed += Dt;
            if (system is null || elapsed < startAfter)
            {
                return;
            }

            played = (long)((elapsed - startAfter) * AudioSystem.SampleRate);
            while (queued * Block < played + (2 * Block))
            {
                // Reported before each read and capped at what has been handed over, so the device
                // does not claim to have played frames it has not received.
                system.ReportConsumed(System.Math.Min(played, queued * Block));
                system.Read(buffer);
                for (int i = 0; i < Block; i++)
                {
                    // Keeps one channel; the even places in the buffer belong to the first one.
                    Heard.Add(buffer[2 * i]);
                }

                queued++;
            }
        }
    }

    [Fact]
    public void A_late_reporting_device_hears_continuous_sound_and_the_clock_keeps_to_it()
    {
        var (engine, host) = NewEngine();
        var output = new ReportingOutput(0.5);
        engine.Audio.UseOutput(output);

        // A slow ramp: each sample is its own index, so any skip in the sound shows.
        var data = new float[48000 * 20];
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = i / (float)data.Length;
        }

        var source = SourceWith(new AudioClip("ramp", data, 1, 48000));
        source.Play();
        double last = 0;
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            Assert.True(source.TimeAsDouble > last);
            last = source.TimeAsDouble;
        }

        // After the device settles, every sample follows the one before it.
        var heard = output.Heard;
        int skips = 0;
        // The first second is left out because the device starts half a second late and needs time
        // to settle.
        for (int i = 48000; i < heard.Count; i++)
        {
            // Neighbouring samples differ by 1 / 960000, about 1.04e-6. A repeated or a missing
            // sample is off by that same amount, just above the limit, so the tolerance and the
            // clip's length have to be changed together.
            if (System.Math.Abs(heard[i] - heard[i - 1] - (1f / data.Length)) > 1e-6f)
            {
                skips++;
            }
        }

        Assert.Equal(0, skips);
        Assert.InRange(source.TimeAsDouble, 10 - 0.1, 10 + 0.05);
    }

    /// <summary>
    /// A device with a fixed queue: it plays nothing for <paramref name="startAfter"/> seconds,
    /// then plays at <paramref name="speed"/> times the frame clock, keeps
    /// <paramref name="queueFrames"/> frames queued ahead of what it has played, and
    /// reports exactly what it has played each time it asks for more.
    /// </summary>
    sealed class QueuedOutput(int queueFrames, double startAfter, double speed = 1) : IAudioOutput
    {
        const int Block = 1024;
        AudioSystem? system;
        double elapsed;
        long queued;
        readonly float[] buffer = new float[Block * 2];

        public void Start(AudioSystem s) => system = s;

        public void Close() => system = null;

        public void Pump()
        {
            elapsed += Dt;
            // Stays at 0 until the start time, but the loop below fills the queue from the first
            // call, so the system is asked for sound before any has been played.
            long played = (long)(System.Math.Max(0, elapsed - startAfter) * speed * AudioSystem.SampleRate);
            while (system is not null && queued < played + queueFrames)
            {
                system.ReportConsumed(played);
                system.Read(buffer);
                queued += Block;
            }
        }
    }

    /// <summary>
    /// The queues hold up to 0.2 s of sound (9600 / 48000). A clock that counted frames pulled or
    /// frames played without allowing for the queue would be off by far more than the 2 ms allowed
    /// here.
    /// </summary>
    [Theory]
    [InlineData(4096, 0.1)]
    [InlineData(9600, 0.0)]
    [InlineData(2048, 0.15)]
    public void A_device_queue_does_not_hold_the_clock_back_from_the_frame_clock(int queueFrames, double startAfter)
    {
        var (engine, host) = NewEngine();
        engine.Audio.UseOutput(new QueuedOutput(queueFrames, startAfter));
        var source = SourceWith(Sine(440, 70));
        // Gives the device a step before Play, so it has already filled its queue with silence
        // when the source starts.
        host.Step();
        source.Play();
        double last = 0;
        for (int frame = 1; frame <= 3600; frame++)
        {
            host.Step();
            double t = source.TimeAsDouble;
            Assert.True(t >= last, $"frame {frame}: ran back from {t} to {last}");
            // The first second is left for settling; after that the bound holds up to 60 s, and
            // the 70 s clip is long enough not to end.
            if (frame > 60)
            {
                Assert.True(System.Math.Abs(t - (frame * Dt)) < 0.002, $"frame {frame}: {t} against {frame * Dt}");
            }

            last = t;
        }
    }

    [Fact]
    public void A_device_a_little_fast_is_taken_up_once_its_lead_leaves_the_band()
    {
        // 0.1 % fast: 90 ms ahead after 90 s, too slow a drift to follow at once.
        var (engine, host) = NewEngine();
        engine.Audio.UseOutput(new QueuedOutput(4096, 0, speed: 1.001));
        var source = SourceWith(Sine(440, 100));
        host.Step();
        source.Play();
        double last = 0;
        for (int frame = 1; frame <= 5400; frame++)
        {
            host.Step();
            double t = source.TimeAsDouble;
            // Even while taking up the device's lead the clock must neither stand still nor leap.
            Assert.InRange(t - last, 0.5 * Dt, 1.5 * Dt);
            last = t;
        }

        double ahead = last - (5400 * Dt);
        // The clock may trail the device's 90 ms lead by the width of the band, plus 5 ms, and may
        // pass it by 2 ms at most.
        Assert.InRange(ahead, 0.09 - DeviceLead.Band - 0.005, 0.09 + 0.002);
    }

    /// <summary>
    /// A device with a fixed queue that plays steadily, except that once, at
    /// <paramref name="stallAt"/>, it plays nothing for <paramref name="stallSeconds"/> (an
    /// underrun) and then goes on from where it stopped. It keeps what it was given, so a
    /// test can tell which sample it is playing.
    /// </summary>
    sealed class StallingOutput(double frameSeconds, int queueFrames, double stallAt, double stallSeconds) : IAudioOutput
    {
        const int Block = 1024;
        AudioSystem? system;
        double elapsed;
        readonly float[] buffer = new float[Block * 2];

        public List<float> Received { get; } = [];

        public long Played { get; private set; }

        public void Start(AudioSystem s) => system = s;

        public void Close() => system = null;

        public void Pump()
        {
            elapsed += frameSeconds;
            // Grows from 0 to the length of the stall and then stays. With a stall of 0.06 s at 4
            // s, at 4.03 s it is 0.03 and the played position stands at 4.00 s; at 5 s the device
            // is at 4.94 s.
            double lost = System.Math.Clamp(elapsed - stallAt, 0, stallSeconds);
            Played = (long)((elapsed - lost) * AudioSystem.SampleRate);
            // Ends with Received at least queueFrames longer than Played, so the sample at index
            // Played exists when the test looks it up.
            while (system is not null && Received.Count < Played + queueFrames)
            {
                system.ReportConsumed(Played);
                system.Read(buffer);
                for (int i = 0; i < Block; i++)
                {
                    Received.Add(buffer[2 * i]);
                }
            }
        }
    }

    [Theory]
    [InlineData(1.0 / 60.0, 4096)]
    [InlineData(0.08, 9600)]
    public void An_underrun_makes_the_sound_skip_ahead_while_the_clock_keeps_to_the_frame_clock(double frameSeconds, int queueFrames)
    {
        var engine = new Engine();
        // Builds its own host because the length of a frame varies here; one row uses coarse
        // frames of 0.08 s.
        var host = new Tidewire.Platform.Hosting.HeadlessHost(engine, frameSeconds);
        const double stallAt = 4.0;
        var output = new StallingOutput(frameSeconds, queueFrames, stallAt, 0.06);
        engine.Audio.UseOutput(output);

        // Each sample holds its own clip time (scaled to stay clear of the limiter).
        const float scale = 1f / 30f;
        var data = new float[48000 * 20];
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = i / 48000f * scale;
        }

        var source = SourceWith(new AudioClip("ramp", data, 1, 48000));
        host.Step();
        source.Play();
        double start = 0;
        double last = 0;
        // Holds no number until the first measurement. Math.Max passes NaN on, so a missing
        // baseline would fail the final range check instead of slipping through.
        double leadBefore = double.NaN;
        double worstAfter = 0;
        for (int frame = 1; frame * frameSeconds <= 8; frame++)
        {
            host.Step();
            double now = frame * frameSeconds;
            double t = source.TimeAsDouble;
            Assert.True(t >= last, $"{now:F3} s: ran back from {last} to {t}");
            last = t;
            // The sample at the device's position, divided by the scale, is the clip time now
            // being heard, so this is how far the clock runs ahead of the sound.
            double deviceLead = t - (output.Received[(int)output.Played] / scale);
            if (now < 2)
            {
                // Overwritten on each frame of the first two seconds, so the last value, taken
                // after settling, becomes the fixed offset for the rest.
                start = t - now;
                continue;
            }

            Assert.True(System.Math.Abs(t - now - start) < 0.005, $"{now:F3} s: clock {t} against frame clock {now + start}");
            // Refreshed until the stall, then left alone as the lead to return to.
            if (now < stallAt)
            {
                leadBefore = deviceLead;
            }
            else if (now > stallAt + 1)
            {
                // Measured from one second after the stall, which gives the sound time to skip the
                // lost 60 ms. Without that skip the lead would stay about 0.06 s larger, far over
                // the 3 ms allowed.
                worstAfter = System.Math.Max(worstAfter, System.Math.Abs(deviceLead - leadBefore));
            }
        }

        Assert.InRange(worstAfter, 0, 0.003);
    }
}
