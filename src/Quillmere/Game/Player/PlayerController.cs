using System.Numerics;
using Quillmere.Adverts;
using Quillmere.Engine;
using Quillmere.Game.Events;
using Quillmere.Game.Services;

namespace Quillmere.Game.Player;

/// <summary>
/// The flying body: turns jump requests into an upward speed, counts the gaps it enters, dies on
/// the ground or a pipe and comes back at a fixed place when a life is spent.
/// </summary>
public sealed class PlayerController : Component
{
    private PlayerState playerState;
    private RigidBody2D rigid = null!;
    private float jumpSpeed = Config.PlayerJumpForce;
    private int score;
    private bool m_isFirstJump = true;
    private AudioSource m_audio = null!;
    private bool subscribed;

    /// <summary>The jump gate, opened by the start button.</summary>
    public bool touchStart;

    /// <summary>The current state.</summary>
    public PlayerState GetPlayerState => playerState;

    /// <summary>Gaps entered since this player was created.</summary>
    public int Score => score;

    /// <summary>Jumps that lifted the body since this player was created.</summary>
    public int Jumps { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        playerState = PlayerState.Start;
        rigid = GetComponent<RigidBody2D>()!;
        rigid.GravityScale = Config.PlayerGravityScale;
        jumpSpeed = Config.PlayerJumpForce;
        m_audio = GetComponent<AudioSource>()!;
        EventCenter.AddListener(EventType.StartGame, SetGameState);
        EventCenter.AddListener(EventType.PlayerRevie, PlayerRevive);
        subscribed = true;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (!subscribed) return;
        EventCenter.RemoveListener(EventType.StartGame, SetGameState);
        EventCenter.RemoveListener(EventType.PlayerRevie, PlayerRevive);
    }

    /// <summary>One jump request; the first one after the start button begins the flight. Ignored while the game is paused.</summary>
    public void Jump()
    {
        if (!touchStart || Time.IsPaused) return;
        if (m_isFirstJump)
        {
            m_isFirstJump = false;
            EventCenter.Broadcast(EventType.StartGame);
        }
        if (playerState != PlayerState.Game) return;
        Lift();
    }

    /// <summary>
    /// Counts the score from 0 again and says so on the bus: a player who takes the body over from the built-in face
    /// scores only the gaps they fly.
    /// </summary>
    public void ResetScore()
    {
        if (score == 0) return;
        score = 0;
        EventCenter.Broadcast(EventType.UpdateGameScore, score);
    }

    /// <summary>Frees the body for the flight.</summary>
    public void SetGameState()
    {
        rigid.Constraints = RigidBodyConstraints2D.None;
        playerState = PlayerState.Game;
    }

    /// <summary>Puts the body back, upright and still, at the revival position.</summary>
    public void PlayerRevive()
    {
        playerState = PlayerState.Game;
        rigid.Velocity = Vector2.Zero;
        Transform.Rotation = Quaternion.Identity;
        rigid.Constraints = RigidBodyConstraints2D.FreezeRotation;
        Transform.Position = Config.RevivePlayerPos;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Application.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone || Time.IsPaused) return;
        // A press on a button (Options, Resume) is the button's, not a jump: Resume lifted the body as it let it go.
        if (playerState != PlayerState.Game || !Input.GetMouseButtonDown(0) || Input.PressWentToUi) return;
        Log.Debug("============");
        Lift();
    }

    /// <inheritdoc />
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.SceneObject.Tag != "PipeGroup") return;
        score += 1;
        PlaySoundOf(other.SceneObject);
        EventCenter.Broadcast(EventType.UpdateGameScore, score);
    }

    /// <inheritdoc />
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (playerState == PlayerState.Death) return;
        var other = collision.SceneObject;
        if (other.Tag != "Ground" && other.Tag != "Pipe") return;
        playerState = PlayerState.Death;
        rigid.Constraints = RigidBodyConstraints2D.None;
        PlaySoundOf(other);
        EventCenter.Broadcast(EventType.PlayerDie, score);
        admobdemo.Instance!.ShowInterstitialIE(null);
    }

    private void Lift()
    {
        if (DataManager.Instance!.SoundOn) m_audio.Play();
        rigid.Velocity = new Vector2(0f, jumpSpeed);
        Jumps++;
    }

    private static void PlaySoundOf(SceneObject sceneObject)
    {
        if (DataManager.Instance!.SoundOn) sceneObject.GetComponent<AudioSource>()?.Play();
    }
}
