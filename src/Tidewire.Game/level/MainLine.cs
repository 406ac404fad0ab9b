using System.Collections;
using System.Numerics;
using Tidewire.Game.Level.Prefs;
using Tidewire.Game.Level.Replay;
using Tidewire.Platform;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Input;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;
using Tidewire.Platform.Tweening;
using Tidewire.Platform.UI;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Level;

/// <summary>
/// The player's line: runs forward on its own, turns between the level's two
/// directions on each tap, and leaves a solid trail. It also runs the two-tap
/// start on the start platform, starts the song and the timeline against the
/// stored audio delay, ends the run and holds the run's shared state.
/// </summary>
public sealed partial class MainLine : Behaviour
{
    /// <summary>Units per second at speed 1.</summary>
    const float UnitsPerSpeed = 5f;

    /// <summary>Per-frame steps of the start platform (not scaled by frame time).</summary>
    const float SinkStep = 0.08f;
    const float RiseStep = 0.2f;

    public GameObject? cube;
    public GameObject? die_effect;
    public AudioClip? die_sound;
    public AudioSource? start_audio;
    public GameObject? jump_effect;
    public MainLine? Other_Line;
    public GameObject? TurnEffect;
    public bool OnEffect;
    public Text? PercentageOnUI;
    public GameObject? ContinueTab;
    bool isFall = true;
    public Vector3 NowForward;
    public float Speed;
    public bool No_Clip;
    public Queue<GameObject> Way = new();
    public Vector3 Block_Foward1;
    public Vector3 Block_Foward2;
    public bool Over = true;
    public bool canuse = true;
    public bool must_nouse;
    public bool Is_Stop;
    public bool fly;
    public bool PercentageStop;
    public int NowPercentage;
    public GameObject? LineBody;
    public GameObject? LastLineBody;
    public bool Pause;
    public bool start;
    public bool keydown;
    public GameObject? Crown1;
    public GameObject? Crown2;
    public GameObject? Crown3;
    public int PickDiamondCount;
    public bool Win;
    public bool isAlive = true;
    public GameObject? Camera;
    public GameObject? OverTab;
    public TimelinePlayer? TimeLine;
    public bool TimeLineOn;
    public bool NoAniCam = true;
    public bool Turn;
    public GameObject? PauseTab;
    public bool Open;
    public float Delay;
    public bool DelayStart;
    public bool Body;
    public bool SetDestroyBody;
    public GameObject? _Guide;
    public bool GuideLine;
    public bool have;
    public GameObject? downbase;
    public bool touch_start;
    Vector3 basepos = Vector3.Zero;
    float changepos = -1f;
    Rigidbody? lineRigid;
    float line_y;
    public bool done;
    public bool AUTO;
    public string? eventName;

    /// <summary>Physics layer of the trail pieces (set by the level); the line's own layer ignores it, so nothing else may be on it.</summary>
    public int TrailLayer = 8;

    Tween? pauseFade;

    /// <summary>Set while the level is played as practice: its panel takes the run's end, and nothing is stored.</summary>
    internal Practice.PracticeRun? practiceRun;

    // Turns this frame carries out, as fractions of the frame (0 its start, 1 its end).
    readonly List<float> turnsThisFrame = [];
    float pressFraction;

    LineSpeedGates? speedGates;
    Guide.AddButton? guideToggle;
    LineTurnGates? turnGates;
    Collider? lineCollider;

    // The line and its growing trail piece move in double precision (see PreciseTravel).
    PreciseTravel travel;
    PreciseTravel pieceTravel;
    Transform? pieceGrown;
    double pieceLength;

    /// <summary>How much faster than its speed the line runs while it catches up with a song that leads.</summary>
    const float CatchUpPace = 2f;

    /// <summary>Seconds of the fast start left (a negative audio delay); the line runs at <see cref="CatchUpPace"/> meanwhile.</summary>
    float catchUpLeft;

    /// <summary>The pace of the move running now: <see cref="CatchUpPace"/> inside the fast start, else 1.</summary>
    float pace = 1f;

    /// <summary>The speed factor the line moves at now: <see cref="Speed"/>, twice that during the fast start of a negative delay.</summary>
    public float MovingSpeed => catchUpLeft > 0f ? Speed * CatchUpPace : Speed;

    // The song's time when the last frame ended: autoplay places an event's turn between it and now.
    double songAtLastFrame;

    // Records this run, or plays a recorded one back in place of the player's taps.
    LineReplay? replay;

    bool Watching => replay?.Playback is not null;

    public override void Start()
    {
        lineRigid = GetComponent<Rigidbody>();
        lineCollider = GetComponent<Collider>();
        line_y = Transform.Position.Y;
        NowForward = Block_Foward1;
        Transform.LocalEulerAngles = NowForward;
        changepos = -1f;
        Physics.IgnoreLayerCollision(GameObject.Layer, TrailLayer, true);
        TrailLayerCheck.Report(this);

        if (have && Store.GetInt(PrefKeys.GuideLine) == 1)
        {
            GuideLine = true;
            _Guide?.SetActive(true);
        }

        float percentStep = 0f;
        if (PercentageOnUI)
        {
            float length = start_audio?.Clip?.Length ?? 0f;
            percentStep = length / 100f;
            InvokeRepeating(nameof(setPercentage), 0f, percentStep);
        }

        replay = LineReplay.Begin(this, percentStep);

        Delay = StoredSettings.MusicDelay();
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        replay?.BeforeMove();

        if (!Over && !Is_Stop && start && DelayStart)
        {
            Move(dt);
        }

        if (!start && !Watching)
        {
            ReadStartTaps();
        }

        replay?.AfterMove();

        MoveStartPlatform();

        if (!isAlive && start_audio && start_audio!.Volume != 0f)
        {
            start_audio!.Volume = MathF.Max(0f, start_audio!.Volume - (0.18f * dt));
        }

        if (!Over && start)
        {
            UpdatePausePanel();
        }

        // Autoplay turns queued for a move that did not happen (the line stopped this frame) still turn it.
        if (turnsThisFrame.Count > 0)
        {
            turnsThisFrame.Clear();
            TurnBlock();
        }

        songAtLastFrame = start_audio ? start_audio!.TimeAsDouble : 0;
    }

    bool MovesThisFrame => !Over && !Is_Stop && start && DelayStart;

    void Move(float dt)
    {
        bool grounded = isGrounded();
        NoteGround(grounded);
        if (grounded || fly)
        {
            if (canuse && !Watching)
            {
                ReadPress();
            }
        }
        else if (LineBody)
        {
            // Airborne: the trail stops at the edge the line left.
            Way.Enqueue(LineBody!);
            LineBody = null;
        }

        if (Turn)
        {
            Turn = false;
            turnsThisFrame.Add(pressFraction);
            replay?.Record(ReplayAction.Tap, SongTimeInFrame(pressFraction));
        }

        QueuePathTurns(dt);

        pressFraction = 0f;
        if (SetDestroyBody)
        {
            DestroyBody();
            SetDestroyBody = false;
        }

        // The frame's turns happen at their own moments: old heading up to each, new heading after it,
        // so the corner lands where it would at any frame rate.
        turnsThisFrame.Sort();
        float done = 0f;
        foreach (float at in turnsThisFrame)
        {
            Advance((at - done) * dt);
            TurnBlock();
            done = at;
        }

        turnsThisFrame.Clear();
        Advance((1f - done) * dt);
    }

    /// <summary>
    /// Moves the line along its heading for <paramref name="seconds"/> and grows the trail piece with
    /// it; a speed trigger entered on the way changes the speed from the place it is entered. The part
    /// of the fast start left runs at its pace first.
    /// </summary>
    void Advance(float seconds)
    {
        if (catchUpLeft > 0f && seconds > 0f)
        {
            float fast = MathF.Min(seconds, catchUpLeft);
            catchUpLeft -= fast;
            pace = CatchUpPace;
            AdvanceAtPace(fast);
            pace = 1f;
            seconds -= fast;
        }

        AdvanceAtPace(seconds);
    }

    void AdvanceAtPace(float seconds)
    {
        speedGates ??= LineSpeedGates.Of(this);
        for (int gate = 0; gate < 8 && seconds > 0f; gate++)
        {
            var move = Transform.Forward * (UnitsPerSpeed * Speed * pace * seconds);
            var box = lineCollider?.Bounds;
            if (box is var (lo, hi) && TurnGateFirst((lo + hi) * 0.5f, move, (hi - lo) * 0.5f, seconds) is { } passed)
            {
                seconds -= passed;
                continue;
            }

            if (box is var (min, max) && speedGates.FirstEntry((min + max) * 0.5f, move, (max - min) * 0.5f, Speed, out float at, out float speed))
            {
                Travel(at * seconds);
                seconds -= at * seconds;
                Speed = speed;
                continue;
            }

            break;
        }

        Travel(seconds);
    }

    /// <summary>
    /// A forced turn or teleport reached on this move before any speed trigger: the line runs up to it,
    /// it acts, and the seconds used are returned; null when there is none.
    /// </summary>
    float? TurnGateFirst(Vector3 center, Vector3 move, Vector3 half, float seconds)
    {
        turnGates ??= LineTurnGates.Of(this);
        if (!turnGates.FirstEntry(center, move, half, out float at, out var gate)
            || (speedGates!.FirstEntry(center, move, half, Speed, out float speedAt, out _) && speedAt < at))
        {
            return null;
        }

        Travel(at * seconds);
        var before = Transform.Position;
        LineTurnGates.Pass(gate!, this);
        if (Body && Transform.Position != before)
        {
            // A teleport: the trail starts again where the line lands.
            CreateLineBody();
        }

        return at * seconds;
    }

    void Travel(float seconds)
    {
        if (seconds <= 0f)
        {
            return;
        }

        Shift(UnitsPerSpeed * Speed * pace * seconds);
    }

    /// <summary>Moves the line <paramref name="step"/> units along its heading (back when negative), the trail piece with it.</summary>
    void Shift(float step)
    {
        AdvancePathClock(step);
        travel.Move(Transform, Transform.Forward * step);
        if (LineBody)
        {
            // A unit cube stretched along z: moving its centre by half the growth keeps its rear end in place.
            var t = LineBody!.Transform;
            if (!ReferenceEquals(t, pieceGrown))
            {
                pieceGrown = t;
                pieceLength = t.LocalScale.Z;
                pieceTravel.Forget();
            }

            pieceLength += step;
            var s = t.LocalScale;
            t.LocalScale = new Vector3(s.X, s.Y, (float)pieceLength);
            pieceTravel.Move(t, t.Forward * (step * 0.5f));
        }
    }

    /// <summary>A held press turns once; the next turn needs a release. A press on the exit button turns nothing.</summary>
    void ReadPress()
    {
        bool key = Input.GetKeyDown(KeyCode.UpArrow);
        if ((Input.GetMouseButton(0) || key) && !keydown)
        {
            keydown = true;
            if (key || !PressedOnButton())
            {
                Turn = true;
                pressFraction = PressFraction(key);
            }
        }
        else if (!Input.GetMouseButton(0))
        {
            keydown = false;
        }
    }

    /// <summary>
    /// Where in this frame the press happened: a press that went down this frame carries its time;
    /// a press held from before (input was off, or the line was in the air) turns at the frame's start.
    /// </summary>
    static float PressFraction(bool key)
    {
        if (Input.GetMouseButtonDown(0))
        {
            return Time.FractionOfFrame(Input.GetMouseButtonDownTime(0));
        }

        return key && Input.GetKeyDownTime(KeyCode.UpArrow) is double t ? Time.FractionOfFrame(t) : 0f;
    }

    void ReadStartTaps()
    {
        if (Input.GetMouseButtonDown(0))
        {
            var selected = EventSystem.Current?.CurrentSelectedGameObject;
            // Switching the guide on or off is not a start tap either.
            if (selected && selected!.Name != "Exit" && !IsGuideToggle(selected))
            {
                if (touch_start)
                {
                    PlayerStart();
                }
                else
                {
                    touch_start = true;
                }
            }
        }

        if (Input.GetKeyDown(KeyCode.UpArrow))
        {
            if (touch_start)
            {
                PlayerStart();
                if (AUTO)
                {
                    RegisterAutoplay();
                }
            }
            else
            {
                touch_start = true;
            }
        }
    }

    void MoveStartPlatform()
    {
        if (touch_start && !done)
        {
            if (have)
            {
                TellGuideToggle(1);
            }

            SetGravity(false);
            var platform = downbase!.Transform;
            basepos = platform.Position;
            Transform.Position += new Vector3(0f, -SinkStep, 0f);
            platform.Position = MoveTowards(basepos, new Vector3(basepos.X, changepos, basepos.Z), SinkStep);
            if (platform.Position.Y <= changepos)
            {
                downbase.SetActive(false);
                done = true;
                SetGravity(true);
            }
        }
        else if (done && !touch_start)
        {
            if (have)
            {
                TellGuideToggle(2);
            }

            SetGravity(false);
            downbase!.SetActive(true);
            var p = Transform.Position;
            Transform.Position = MoveTowards(p, new Vector3(p.X, line_y, p.Z), SinkStep);
            var platform = downbase.Transform;
            basepos = platform.Position;
            platform.Position = MoveTowards(basepos, new Vector3(basepos.X, changepos + 2f, basepos.Z), RiseStep);
            if (platform.Position.Y >= changepos + 2f)
            {
                done = false;
                SetGravity(true);
            }
        }
    }

    /// <summary>The pointer went down this frame on the exit button or the guide toggle: a press meant for them.</summary>
    bool PressedOnButton()
    {
        var selected = EventSystem.Current?.CurrentSelectedGameObject;
        return Input.GetMouseButtonDown(0) && selected && (selected!.Name == "Exit" || IsGuideToggle(selected));
    }

    bool IsGuideToggle(GameObject selected)
    {
        if (!have)
        {
            return false;
        }

        guideToggle ??= GameObject.Find("Looader Manager")?.GetComponent<Guide.AddButton>();
        return guideToggle is not null && ReferenceEquals(guideToggle.GuideLineBt, selected);
    }

    /// <summary>The guide-line toggle slides away (1) or back (2).</summary>
    void TellGuideToggle(int move)
    {
        guideToggle ??= GameObject.Find("Looader Manager")?.GetComponent<Guide.AddButton>();
        guideToggle?.AnimatorMove(move);
    }

    void SetGravity(bool on)
    {
        if (lineRigid is not null)
        {
            lineRigid.UseGravity = on;
        }
    }

    void UpdatePausePanel()
    {
        var group = PauseTab?.GetComponent<CanvasGroup>();
        if (Pause)
        {
            pauseFade?.Kill();
            pauseFade = null;
            if (group is not null)
            {
                group.Alpha = 1f;
            }

            PauseTab?.SetActive(true);
            canuse = false;
            return;
        }

        if (group is not null)
        {
            // One fade at a time: restarting it every frame would never let it finish.
            if (pauseFade is null || !pauseFade.IsActive)
            {
                pauseFade = group.Alpha == 0f ? null : group.DoFade(0f, 0.5f);
            }

            if (group.Alpha == 0f)
            {
                PauseTab!.SetActive(false);
            }
        }

        if (!(OverTab && OverTab!.ActiveSelf) && !Open && !must_nouse)
        {
            canuse = true;
        }
    }

    /// <summary>Switches between the two travel directions and starts a new trail piece.</summary>
    public void TurnBlock()
    {
        // The physics step sweeps the line along the path it took, round this corner.
        lineRigid?.AddSweepCorner(Transform.Position);
        NowForward = SameDirection(NowForward, Block_Foward1) ? Block_Foward2 : Block_Foward1;
        Transform.EulerAngles = NowForward;
        if (Body)
        {
            CreateLineBody();
        }

        if (OnEffect && TurnEffect)
        {
            var p = Transform.Position;
            var at = new Vector3(p.X, p.Y + Transform.LocalScale.Y, p.Z);
            var effect = Instantiate(TurnEffect!, at, Euler.ToQuaternion(Transform.EulerAngles + new Vector3(0f, -90f, 0f)));
            Destroy(effect, 5f);
        }
    }

    /// <summary>Starts a new trail piece at the line; the growing one is finished.</summary>
    public void CreateLineBody()
    {
        if (LineBody)
        {
            LastLineBody = LineBody;
            Way.Enqueue(LineBody!);
        }

        var piece = Instantiate(cube!, Transform.Position, Transform.Rotation);
        piece.Layer = TrailLayer;
        piece.AddComponent<MeshCollider>().Convex = true;
        LineBody = piece;
    }

    /// <summary>Removes the whole trail.</summary>
    public void DestroyBody()
    {
        if (LineBody)
        {
            Way.Enqueue(LineBody!);
        }

        LineBody = null;
        int count = Way.Count;
        for (int i = 0; i < count; i++)
        {
            Destroy(Way.Dequeue());
        }
    }

    /// <summary>
    /// Whether something lies right below the line: any collider, triggers too (a diamond, a crown or a
    /// trigger under the line on a jump arc must not cut its trail or swallow a tap), but not the trail.
    /// </summary>
    public bool isGrounded() =>
        Physics.Raycast(Transform.Position, -Vector3.UnitY, (Transform.LocalScale.Y * 0.5f) + 0.1f, ~(1 << TrailLayer), hitTriggers: true);

    public override void OnCollisionEnter(Collision collision)
    {
        if (Over)
        {
            isFall = false;
            return;
        }

        if (!No_Clip && collision.Collider.CompareTag("Wall"))
        {
            GameOver(false, true);
            if (Body)
            {
                CreateLineBody();
            }

            isFall = false;
            return;
        }

        if (jump_effect && isFall)
        {
            var p = Transform.Position;
            var at = new Vector3(p.X, p.Y - (0.5f * Transform.LossyScale.Y) + 0.2f, p.Z);
            Destroy(Instantiate(jump_effect!, at, Transform.Rotation), 2f);
        }

        if (Body)
        {
            CreateLineBody();
        }

        isFall = false;
    }

    public override void OnCollisionExit(Collision collision) => isFall = !isGrounded();

    /// <summary>The second tap: starts the run, the song and the timeline by the sign of the delay.</summary>
    public void PlayerStart()
    {
        Over = false;
        Is_Stop = false;
        PercentageStop = false;
        keydown = true;
        start = true;
        Body = true;
        CreateLineBody();
        // The speed triggers are looked up again for each run, so one shown since the last is known.
        speedGates = null;
        turnGates = null;

        var song = start_audio ? start_audio!.GetComponent<AudioSource>() : null;
        if (song is not null)
        {
            isAlive = true;
            song.Volume = 1f;
        }

        // The song always starts with the tap; the sign of the delay decides when the line follows.
        // The line stands at its moment of the song: the start (0), a crown's or a practice point's.
        double lineAt = song?.TimeAsDouble ?? 0;
        catchUpLeft = 0f;
        if (Delay < 0f && song is not null)
        {
            // The song leads: it plays from that much before the line's moment where the song has it
            // (a revive, a practice point), and the line is in step at once. At the song's very start
            // the line catches up instead, at twice its speed for the rest.
            double back = Math.Min(-Delay, lineAt);
            song.TimeAsDouble = lineAt - back;
            catchUpLeft = (float)(-Delay - back);
        }

        song?.Play();
        replay?.Record(ReplayAction.Start, song?.TimeAsDouble ?? 0);
        StartPathClock(lineAt);
        if (Delay < 0f)
        {
            DelayStart = true;
            if (TimeLineOn)
            {
                // The timeline goes with the line: where the line will be once it has caught up.
                TimeLine!.Time += catchUpLeft;
                TimeLine!.Play();
            }
        }
        else if (Delay == 0f)
        {
            DelayStart = true;
            if (TimeLineOn)
            {
                TimeLine!.Play();
            }
        }
        else
        {
            StartCoroutine(DelayPostpone(Delay));
        }
    }

    /// <summary>Pause toggle: freezes or resumes the whole run through the time scale.</summary>
    public void PC()
    {
        if (Over)
        {
            return;
        }

        if (Pause)
        {
            Time.TimeScale = practiceRun?.Choice?.Tempo ?? 1f;
            Pause = false;
            if (start_audio)
            {
                start_audio!.UnPause();
            }
        }
        else
        {
            Time.TimeScale = 0f;
            Pause = true;
            if (start_audio)
            {
                start_audio!.Pause();
            }
        }

        replay?.Record(Pause ? ReplayAction.Pause : ReplayAction.Resume, start_audio ? start_audio!.TimeAsDouble : 0);
    }

    /// <summary>Autoplay: every event of the song's track turns the line, but one the line set off already past.</summary>
    public void autoplay(MusicEvent e)
    {
        if (!TurnMadeBeforeSetOff(e.Time))
        {
            TurnAt(e.Time);
        }
    }

    /// <summary>A turn at a song time reached this frame (autoplay's events, a replay's taps).</summary>
    internal void TurnAt(double songTime)
    {
        replay?.Record(ReplayAction.Tap, songTime);
        // The event player runs before the line in the frame: the turn waits for this frame's move,
        // at the moment of the song the event stands at.
        if (MovesThisFrame && start_audio)
        {
            double now = start_audio!.TimeAsDouble;
            double span = now - songAtLastFrame;
            turnsThisFrame.Add(span <= 0 ? 0f : (float)Math.Clamp((songTime - songAtLastFrame) / span, 0, 1));
            return;
        }

        TurnBlock();
    }

    /// <summary>The song time at a fraction of this frame: a tap's moment as the move applies it.</summary>
    double SongTimeInFrame(float fraction)
    {
        double now = start_audio ? start_audio!.TimeAsDouble : 0;
        return songAtLastFrame + (fraction * (now - songAtLastFrame));
    }

    public IEnumerator DelayPostpone(float time)
    {
        float due = Time.TimeSinceStart + time;
        yield return new WaitForSeconds(time);
        DelayStart = true;
        if (TimeLineOn)
        {
            TimeLine!.Play();
        }

        // The line should have set off at the moment the wait ran out, part-way through this frame.
        float late = Math.Clamp(Time.TimeSinceStart - due, 0f, Time.DeltaTime);
        if (MovesThisFrame && late > 0f)
        {
            Travel(late);
        }
    }

    /// <summary>Ends the run: a win, or a death that offers the revive or shows the result panel.</summary>
    public void GameOver(bool win, bool stop)
    {
        if (win)
        {
            // One win per run: a second finish entry (the partner line, a bounce) must not show,
            // store or report the win again.
            if (Win)
            {
                return;
            }

            Win = true;
            Is_Stop = true;
            NowPercentage = 100;
            ShowPercentage();
            if (practiceRun is not null)
            {
                practiceRun.RunEnded(true);
                return;
            }

            PanelFade.In(OverTab!, 2f);
            OverTab!.GetComponent<GameOverControl>()!.GameOver(true, 100, PickDiamondCount, GetPickCrownCount());
            return;
        }

        Over = true;
        // The run's number from this moment on: the HUD, the result panel and the store show the same.
        ShowPercentage();
        if (die_effect)
        {
            Destroy(Instantiate(die_effect!, Transform.Position, Transform.Rotation), 10f);
        }

        if (die_sound is not null)
        {
            AudioSource.PlayClipAtPoint(die_sound, Transform.Position);
        }

        if (start_audio)
        {
            PercentageStop = true;
            isAlive = false;
        }

        if (Other_Line && !Other_Line!.Over)
        {
            Other_Line.GameOver(false, stop);
        }

        Is_Stop = stop;
        if (TimeLineOn)
        {
            TimeLine!.Pause();
        }

        if (stop && lineRigid is not null)
        {
            lineRigid.IsKinematic = true;
        }

        if (practiceRun is not null)
        {
            practiceRun.RunEnded(false);
            return;
        }

        if (Crown1)
        {
            if (ContinueTab && !ContinueTab!.ActiveSelf && !(OverTab && OverTab!.ActiveSelf))
            {
                PanelFade.In(ContinueTab, 1f);
            }

            return;
        }

        if (OverTab && !OverTab!.ActiveSelf)
        {
            PanelFade.In(OverTab, 1f);
            OverTab.GetComponent<GameOverControl>()!.GameOver(false, NowPercentage, PickDiamondCount, GetPickCrownCount());
            if (ContinueTab && ContinueTab!.ActiveSelf)
            {
                ContinueTab.SetActive(false);
            }
        }
    }

    /// <summary>Crowns held: picked in this run and not spent on a revive.</summary>
    public int GetPickCrownCount() => Held(Crown1) + Held(Crown2) + Held(Crown3);

    static int Held(GameObject? crown) => crown && crown!.GetComponent<pick_crown>() is { used: false } ? 1 : 0;

    /// <summary>The revive: back to the latest crown picked.</summary>
    public void GoToEaster()
    {
        var crown = Crown3 ? Crown3 : Crown2 ? Crown2 : Crown1;
        crown!.GetComponent<pick_crown>()!.Easter();
        replay?.Record(ReplayAction.Revive, start_audio ? start_audio!.TimeAsDouble : 0);
        var group = PauseTab!.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            group.Alpha = 1f;
        }

        PauseTab.SetActive(true);
    }

    /// <summary>Directions equal up to rounding.</summary>
    static bool SameDirection(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxStep)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxStep || len == 0f ? target : current + (d / len * maxStep);
    }
}
