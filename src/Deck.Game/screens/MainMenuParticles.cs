/*
 * Adds a layer of sparkles to a menu and steers them by writing one of four directions into the
 * emitter's velocity. AttachTo builds the layer, OnStart draws a first row, and OnFrame counts a
 * timer down before drawing a row from the other pair. ApplyRow reads RowIndex, so the row is set
 * before each call.
 */
using Deck.Engine.Effects;
using Deck.Engine.Scene;

namespace Deck.Game.Screens;

/// <summary>
/// Makes a menu's background particles drift diagonally, switching between the two diagonals: a
/// direction along (3, 3) or (−3, −3) is held for 1 s, one along (3, −3) or (−3, 3) for 2 s.
/// </summary>
public sealed class MainMenuParticles : Behaviour
{
    public ParticleEmitter? myParticles;
    public VelocityOverLifetime? velocityModule;
    public float timer;
    /// <summary>
    /// Column 0 is X and column 1 is Y. OnFrame relies on the row order: 0 and 1 share one
    /// diagonal, 2 and 3 the other.
    /// </summary>
    public float[,] ways = { { 3, 3 }, { -3, -3 }, { 3, -3 }, { -3, 3 } };
    public int RowIndex;

    /// <summary>Adds a full-screen layer of soft drifting sparkles behind a menu's controls.</summary>
    public static MainMenuParticles AttachTo(SceneNode canvas, int index = 1)
    {
        var layer = new SceneNode("MenuParticles");
        layer.Layout.Stretch();
        canvas.Add(layer);
        layer.SetSiblingIndex(index);
        var emitter = layer.Add(new ParticleEmitter
        {
            Color = Theme.GoldLight.WithAlpha(0.35f),
            RatePerSecond = 6,
            Lifetime = 6,
            SizeRange = new(10, 34),
            StartSpeed = 12,
            MaxParticles = 60,
            Burst = 24,
            UnitScale = 14,
        });
        return layer.Add(new MainMenuParticles { myParticles = emitter });
    }

    protected override void OnStart()
    {
        myParticles ??= Node.Get<ParticleEmitter>();
        velocityModule = myParticles?.Velocity;
        RowIndex = World.Services.Random.Range(0, 4);
        ApplyRow();
        // The first direction lasts 2 s whichever row was drawn.
        timer = 2;
    }

    protected override void OnFrame(float deltaTime)
    {
        if (timer > 0)
        {
            timer -= deltaTime;
            return;
        }

        // Drawing from the other pair changes the diagonal at every turn: row 3 leads to 0 or 1,
        // then to 2 or 3.
        if (RowIndex is 2 or 3)
        {
            RowIndex = World.Services.Random.Range(0, 2);
            ApplyRow();
            timer = 1;
        }
        else
        {
            RowIndex = World.Services.Random.Range(2, 4);
            ApplyRow();
            timer = 2;
        }
    }

    private void ApplyRow()
    {
        if (velocityModule == null)
        {
            return;
        }

        velocityModule.X = ways[RowIndex, 0];
        velocityModule.Y = ways[RowIndex, 1];
    }
}
