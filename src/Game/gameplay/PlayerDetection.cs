using Platform.Engine;

namespace Game.gameplay;

/// <summary>A turn-hint trigger; its object's name picks the hint.</summary>
public sealed class PlayerDetection : Component
{
    public const string Right = "TurnRightTrigger", Left = "TurnLeftTrigger", Straight = "GoStraight";

    /// <summary>Seconds in which further parts of the same truck entering count as the same pass.</summary>
    public float passTime = 2f;
    private float _lastPlayed = float.NegativeInfinity;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != "Player" || SoundManager.Instance is not { } sound) return;
        // A truck has several tagged colliders: one chime per pass, not one per collider.
        if (Time.time - _lastPlayed < passTime) return;
        _lastPlayed = Time.time;
        switch (gameObject.name)
        {
            case Right: sound.playRightTurnClip(); break;
            case Left: sound.playLeftTurnClip(); break;
            case Straight: sound.playstraightClip(); break;
        }
    }
}

/// <summary>Plays the turn hints of the level controller's sound set.</summary>
public sealed class SoundManager : Component
{
    public HVN_GameController? gcRef;
    private static SoundManager? _instance;

    public static SoundManager? Instance
    {
        get
        {
            if (_instance is { IsDestroyed: false }) return _instance;
            _instance = FindObjectOfType<SoundManager>();
            return _instance;
        }
    }

    protected override void Awake() => _instance = this;

    public void playRightTurnClip() => Play(gcRef?.SFX_Elements.turnRight);
    public void playLeftTurnClip() => Play(gcRef?.SFX_Elements.turnLeft);
    public void playstraightClip() => Play(gcRef?.SFX_Elements.goStraight);

    private void Play(Platform.Audio.AudioClip? clip)
    {
        if (clip != null) gcRef?.SFX_Elements.allFxSource?.PlayOneShot(clip);
    }
}
