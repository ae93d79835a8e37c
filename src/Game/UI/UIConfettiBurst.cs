using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.UI;

namespace Assets.Scripts.Game;

/// <summary>
/// A burst of confetti from the middle of its rect each time its object is shown: small coloured pieces thrown up
/// and out, falling, tumbling and fading. Put it behind a screen's heading (earlier sibling) to celebrate it. It
/// runs on real time (windows animate while the game is paused) and draws its pieces from its own fixed seed, so
/// it never takes from the game's random numbers and looks the same every time.
/// </summary>
public sealed class UIConfettiBurst : Component
{
    [SerializeField]
    private int m_count = 48;

    [SerializeField]
    private float m_lifetime = 1.8f;

    /// <summary>Launch speed range in canvas units per second.</summary>
    [SerializeField]
    private float m_minSpeed = 700f;

    [SerializeField]
    private float m_maxSpeed = 1500f;

    /// <summary>Canvas units per second squared.</summary>
    [SerializeField]
    private float m_gravity = 1800f;

    /// <summary>Half-angle of the launch cone around straight up, degrees.</summary>
    [SerializeField]
    private float m_spread = 75f;

    [SerializeField]
    private Vector2 m_pieceSize = new(22f, 34f);

    [SerializeField]
    private Color[] m_colors = [new(1f, 0.84f, 0.25f), new(0.91f, 0.31f, 0.23f), new(0.3f, 0.69f, 0.31f), new(0.25f, 0.55f, 0.93f), new(1f, 1f, 1f)];

    [SerializeField]
    private int m_seed = 7;

    /// <summary>Throw the confetti whenever the object is shown; off, it waits for <see cref="Play"/>.</summary>
    [SerializeField]
    private bool m_playOnActivation = true;

    [NonSerialized]
    private Piece[] m_pieces = [];
    [NonSerialized]
    private float m_time;

    /// <summary>Seconds since the burst began; pieces are gone after the lifetime.</summary>
    public float Time => m_time;

    /// <summary>Pieces still in the air.</summary>
    public int VisibleCount
    {
        get
        {
            int visible = 0;
            foreach (var piece in m_pieces)
            {
                visible += piece.Image is { SceneObject.ActiveSelf: true } ? 1 : 0;
            }

            return visible;
        }
    }

    protected override void OnActivated()
    {
        if (m_playOnActivation)
        {
            Play();
        }
        else
        {
            Hide();
        }
    }

    /// <summary>Throws the confetti (again) from the middle of the rect.</summary>
    public void Play()
    {
        EnsurePieces();
        var random = new Random(m_seed);
        for (int i = 0; i < m_pieces.Length; i++)
        {
            float angle = (90f + ((float)((random.NextDouble() * 2.0) - 1.0) * m_spread)) * Mathf.Deg2Rad;
            float speed = m_minSpeed + ((float)random.NextDouble() * (m_maxSpeed - m_minSpeed));
            ref Piece piece = ref m_pieces[i];
            piece.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            piece.Position = Vector2.Zero;
            piece.Spin = ((float)random.NextDouble() - 0.5f) * 1400f;
            piece.Angle = (float)random.NextDouble() * 360f;
            piece.Image!.Color = m_colors.Length == 0 ? Color.White : m_colors[i % m_colors.Length];
            piece.Image.SceneObject.SetActive(true);
            Place(ref piece);
        }

        m_time = 0f;
    }

    protected override void OnFrame()
    {
        float delta = Fletch.Engine.Time.UnscaledDeltaTime;
        m_time += delta;
        float fade = Math.Clamp((m_lifetime - m_time) / (m_lifetime * 0.35f), 0f, 1f);
        for (int i = 0; i < m_pieces.Length; i++)
        {
            ref Piece piece = ref m_pieces[i];
            if (piece.Image is not { } image || !image.SceneObject.ActiveSelf)
            {
                continue;
            }

            if (m_time >= m_lifetime)
            {
                image.SceneObject.SetActive(false);
                continue;
            }

            // A little air drag keeps the pieces fluttering instead of falling like stones.
            piece.Velocity = new Vector2(piece.Velocity.X * (1f - (1.2f * delta)), piece.Velocity.Y - (m_gravity * delta));
            piece.Position += piece.Velocity * delta;
            piece.Angle += piece.Spin * delta;
            image.Color = image.Color with { A = fade };
            Place(ref piece);
        }
    }

    private void Hide()
    {
        EnsurePieces();
        foreach (var piece in m_pieces)
        {
            piece.Image?.SceneObject.SetActive(false);
        }
    }

    private void EnsurePieces()
    {
        if (m_pieces.Length == m_count)
        {
            return;
        }

        m_pieces = new Piece[Math.Max(0, m_count)];
        for (int i = 0; i < m_pieces.Length; i++)
        {
            var obj = new SceneObject("Confetti" + i, isRect: true);
            obj.Transform.SetParent(Transform, worldPositionStays: false);
            var rect = obj.RectTransform!;
            rect.AnchorMin = new Vector2(0.5f, 0.5f);
            rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = i % 3 == 0 ? new Vector2(m_pieceSize.X, m_pieceSize.X) : m_pieceSize;
            var image = obj.AddComponent<Image>();
            image.RaycastTarget = false;
            m_pieces[i].Image = image;
        }
    }

    private static void Place(ref Piece piece)
    {
        var rect = piece.Image!.SceneObject.RectTransform!;
        rect.AnchoredPosition = piece.Position;
        rect.LocalRotation = QuaternionExtensions.FromZ(piece.Angle);
    }

    private struct Piece
    {
        public Image? Image;
        public Vector2 Position;
        public Vector2 Velocity;
        public float Angle;
        public float Spin;
    }
}
