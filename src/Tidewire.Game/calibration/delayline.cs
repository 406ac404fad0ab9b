using System.Collections;
using System.Numerics;
using Tidewire.Game.Level.Prefs;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Calibration;

/// <summary>
/// The calibration line: started against the test song by the sign of the stored offset, exactly as a
/// level's line is, it runs on its own and turns once every second of running time, leaving a brief
/// mark, so the player can see whether its turns fall on the song's beats.
/// </summary>
public sealed class delayline : Behaviour
{
    /// <summary>Units per second at speed 1.</summary>
    const float UnitsPerSpeed = 5f;

    /// <summary>Seconds of running between two turns.</summary>
    const float TurnEvery = 1f;

    public AudioSource? _audio;
    public bool start;
    public bool Stop;
    public Vector3 NowPosition;
    public Vector3 NowForward;
    public Vector3 Block_Foward1;
    public Vector3 Block_Foward2;
    public float Speed;
    public bool DelayStart;
    public float Delay;
    public bool Turn;
    public bool isFall = true;
    public Button? startButton;
    public Button? stopButton;
    public Button? exit;
    public GameObject? yindaoxian;
    public Text? DelayText;
    public bool test;
    public float ftime;

    // Running time the line is owed from a wait that ran out part-way through a frame.
    float owed;

    // The track's own directions and speed, which every test starts from.
    Vector3 firstForward1, firstForward2;
    float firstSpeed;

    // The offset's wait of the running test: a stop ends it, so it never reaches into the next test.
    Coroutine? waiting;

    public override void Start()
    {
        NowPosition = Transform.Position;
        NowForward = Block_Foward1;
        Transform.LocalEulerAngles = NowForward;
        (firstForward1, firstForward2, firstSpeed) = (Block_Foward1, Block_Foward2, Speed);
    }

    /// <summary>The start button: a run with the offset stored now.</summary>
    public void Test()
    {
        Delay = StoredSettings.MusicDelay();
        if (DelayText is not null)
        {
            DelayText.text = DelayFormat.Seconds(Delay);
        }

        PlayerStart();
        Usable(startButton, false);
        Usable(exit, false);
        Usable(stopButton, true);
    }

    public void PlayerStart()
    {
        start = true;
        Stop = false;
        if (Delay < 0f)
        {
            if (_audio?.Clip is not null)
            {
                // The song is ahead: the line runs at once, faster, for as long as the song leads.
                _audio.Play();
                Speed = 3.5f;
                DelayStart = true;
                waiting = StartCoroutine(DelaySpeed(-Delay));
            }
        }
        else if (Delay == 0f)
        {
            _audio?.Play();
            DelayStart = true;
        }
        else
        {
            _audio?.Play();
            waiting = StartCoroutine(DelayPostpone(Delay));
        }
    }

    public override void Update()
    {
        if (Turn)
        {
            Turn = false;
            TurnBlock();
        }

        if (!start || !DelayStart)
        {
            return;
        }

        // Turns come on the second of running time, inside the frame where it falls, so they keep
        // to the second at any frame rate instead of slipping by a frame each time.
        float run = Time.DeltaTime + owed;
        owed = 0f;
        while (ftime + run >= TurnEvery)
        {
            float part = TurnEvery - ftime;
            Run(part);
            run -= part;
            ftime = 0f;
            TurnBlock();
        }

        Run(run);
        ftime += run;
    }

    void Run(float seconds) => Transform.Position += Transform.Forward * (Speed * UnitsPerSpeed * seconds);

    public void TurnBlock()
    {
        NowForward = Vector3.Distance(NowForward, Block_Foward1) < 0.00001f ? Block_Foward2 : Block_Foward1;
        Transform.EulerAngles = NowForward;
        if (yindaoxian)
        {
            var p = Transform.Position;
            Destroy(Instantiate(yindaoxian!, new Vector3(p.X, p.Y - 0.498f, p.Z), Transform.Rotation), 0.4f);
        }
    }

    /// <summary>
    /// The stop button: the song stops and the line goes back to its start as the track first set it
    /// (place, directions, speed), and a wait still running for the offset ends, so the next Start is
    /// exactly like the first.
    /// </summary>
    public void TurnStop()
    {
        _audio?.Stop();
        start = false;
        DelayStart = false;
        StopCoroutine(waiting);
        waiting = null;
        Usable(startButton, true);
        Usable(stopButton, false);
        Transform.Position = NowPosition;
        Usable(exit, true);
        (Block_Foward1, Block_Foward2, Speed) = (firstForward1, firstForward2, firstSpeed);
        NowForward = Block_Foward1;
        Transform.EulerAngles = NowForward;
        ftime = 0f;
        owed = 0f;
    }

    public IEnumerator DelaySpeed(float time)
    {
        float due = Time.TimeSinceStart + time;
        yield return new WaitForSeconds(time);
        // This frame ran at the old speed past the moment the wait ran out: that part again at the new one.
        float late = Math.Clamp(Time.TimeSinceStart - due, 0f, Time.DeltaTime);
        float old = Speed;
        Speed = 2f;
        if (start && DelayStart)
        {
            Run(late * (Speed - old) / Speed);
        }
    }

    public IEnumerator DelayPostpone(float time)
    {
        float due = Time.TimeSinceStart + time;
        yield return new WaitForSeconds(time);
        DelayStart = true;
        // The line should have set off when the wait ran out, part-way through this frame.
        owed = Math.Clamp(Time.TimeSinceStart - due, 0f, Time.DeltaTime);
    }

    static void Usable(Button? button, bool on)
    {
        if (button is not null)
        {
            button.Interactable = on;
        }
    }
}
