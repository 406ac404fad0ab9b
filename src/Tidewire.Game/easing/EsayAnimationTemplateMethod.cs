using System.Collections;
using System.Numerics;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;

namespace EsayAnimation;

/// <summary>
/// The shared playback loop of the kit's animations: an eased progress from 0 to 1
/// over <see cref="animationTime"/>, optionally there and back, optionally looping,
/// with start and end listeners. Variants say only how to set up and apply a progress.
/// </summary>
public abstract class EsayAnimationTemplateMethod : Behaviour
{
    /// <summary>Fixed advance per frame: a playback takes the same number of frames at any frame rate.</summary>
    const float StepPerFrame = 0.02f;

    public bool isAutoPlay;
    public bool isBack;
    public bool isLoop;
    public EaseActionMethod easetype = EaseActionMethod.Linear;
    public float animationTime = 0.25f;
    public float animationNowTime;
    public EaseAinmationDrive? ead;
    public Vector3 initPostion;
    public Quaternion initRotation;
    public Vector3 initScale;
    public float playSpeed = 1f;
    public bool isInit;
    public bool isPlaying;
    public List<Action> start_Actions = [];
    public List<Action> end_Actions = [];

    Coroutine? drive;

    public override void OnEnable()
    {
        if (!isInit)
        {
            initPostion = Transform.LocalPosition;
            initRotation = Transform.LocalRotation;
            initScale = Transform.LocalScale;
            Easy_Animation_Awake();
            isInit = true;
        }

        if (isAutoPlay)
        {
            Play();
        }
    }

    public override void OnDisable()
    {
        if (isPlaying)
        {
            Halt();
            EndState();
        }

        Rese();
    }

    /// <summary>
    /// Starts a playback unless one is in progress or the object is not shown: hidden itself or
    /// under a hidden parent, it has no frames to play on.
    /// </summary>
    public void Play()
    {
        if (isPlaying || !GameObject.ActiveInHierarchy || IsDestroyed)
        {
            return;
        }

        isPlaying = true;
        Call(start_Actions);
        drive = StartCoroutine(Drive());
    }

    public void rPlay()
    {
        Rese();
        Play();
    }

    public void Stop()
    {
        if (!isPlaying)
        {
            return;
        }

        Halt();
        EndState();
    }

    public void addListener(Action e, PlayActionType type) => ListFor(type).Add(e);

    /// <summary>Removes the copy added last; delegates to the same method of the same object count as one.</summary>
    public void removeListener(Action e, PlayActionType type)
    {
        var list = ListFor(type);
        int at = list.LastIndexOf(e);
        if (at >= 0)
        {
            list.RemoveAt(at);
        }
    }

    /// <summary>Back to rest: the transform captured at the first enable.</summary>
    public virtual void Rese()
    {
        Transform.LocalScale = initScale;
        Transform.LocalRotation = initRotation;
        Transform.LocalPosition = initPostion;
    }

    protected virtual void Easy_Animation_Awake()
    {
    }

    /// <summary>Applies the progress for a time fraction; false ends the playback on the next frame.</summary>
    protected virtual bool PrimitiveOperation_UpDate(float time) => false;

    protected virtual void PrimitiveOperation_Start()
    {
    }

    /// <summary>The eased progress at a time fraction, from the driver made at the playback's start.</summary>
    protected float Progress(float fraction) => ead?.getProgress(fraction) ?? fraction;

    IEnumerator Drive()
    {
        while (true)
        {
            PrimitiveOperation_Start();
            animationNowTime = 0f;
            playSpeed = 1f;
            PrimitiveOperation_UpDate(0f);
            while (true)
            {
                if (!PrimitiveOperation_UpDate(animationNowTime / animationTime))
                {
                    yield return null;
                    break;
                }

                yield return null;
                animationNowTime += playSpeed * StepPerFrame;
                if (isBack)
                {
                    if (playSpeed > 0f && animationNowTime >= animationTime)
                    {
                        // Turn just short of the end so the way back starts from a visible step.
                        animationNowTime = animationTime - 0.01f;
                        playSpeed = -1f;
                    }
                    else if (playSpeed == -1f && animationNowTime <= 0f)
                    {
                        animationNowTime = 0f;
                        yield return null;
                        break;
                    }
                }
                else if (playSpeed <= 0f)
                {
                    playSpeed = 1f;
                }

                if (animationNowTime >= animationTime)
                {
                    yield return null;
                    break;
                }
            }

            if (!isLoop)
            {
                break;
            }
        }

        // This sequence is over; a listener that plays again starts a drive of its own.
        drive = null;
        EndState();
        yield return null;
    }

    void Halt()
    {
        if (drive is not null)
        {
            StopCoroutine(drive);
            drive = null;
        }
    }

    void EndState()
    {
        if (isBack)
        {
            animationNowTime = 0f;
            PrimitiveOperation_UpDate(0f);
        }
        else
        {
            animationNowTime = animationTime;
            PrimitiveOperation_UpDate(1f);
        }

        isPlaying = false;
        Call(end_Actions);
    }

    /// <summary>Calls the listeners registered now: one that removes itself (or adds another) changes the next call only.</summary>
    static void Call(List<Action> actions)
    {
        if (actions.Count == 0)
        {
            return;
        }

        foreach (var action in actions.ToArray())
        {
            action();
        }
    }

    List<Action> ListFor(PlayActionType type) => type != PlayActionType.On_Start ? end_Actions : start_Actions;
}
