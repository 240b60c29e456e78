/*
 * Paints one side-view aircraft card on a SkiaSharp canvas, from a table of outlines given in
 * fractions of the aircraft's length. Draw picks a shape, lets Vary alter a copy of it, places it
 * in a scene or on the bare canvas, and then paints from back to front so that later parts cover
 * earlier ones. The private drawing helpers receive Draw's own mapping functions, so they share
 * its position, scale and canvas rotation. Random choices come from one generator built from the
 * card name, which makes the order of the draws part of the result.
 */
using SkiaSharp;
using static Deck.ArtGen.Gfx;

namespace Deck.ArtGen;

/// <summary>An engine: a jet pod or a propeller nacelle, placed in the aircraft's own units.</summary>
public sealed record Engine(float X, float Y, float Len, float H, bool Prop, bool Near = true);

/// <summary>
/// One aircraft style in side view, nose to the right. Units are fractions of the length:
/// x from the tail (0) to the nose (1), y upwards from the fuselage axis.
/// </summary>
public sealed record PlaneShape(
    float Length,
    (float X, float Y, float R)[] Fuselage,
    (float X, float Y, float R)[] Fin,
    (float X, float Y, float R)[] Stab,
    (float X, float Y, float R)[] NearWing,
    (float X, float Y, float R)[] FarWing,
    Engine[] Engines,
    (float X0, float X1, float Y, float Step, float Size) Windows,
    string Cockpit,
    bool NoseProp,
    float GearDrop,
    float MainGearX,
    float NoseGearX,
    bool TailDragger,
    float StripeY,
    (float X, float Y, float R)[]? UpperWing = null);

/// <summary>
/// Stateless apart from the Shapes table: a call to Draw keeps its position, scale and generator in
/// locals and hands them to the helpers.
/// </summary>
public static class PlanePainter
{
    /// <summary>
    /// Base outlines by style name. Draw, Vary and DrawGear compare these names literally, and
    /// DrawCockpit does the same with the Cockpit strings, so a renamed key must be changed there
    /// too. Points run in order round a part, and the third value is a corner radius. An empty
    /// wing, tailplane or engine array, or a window step of 0, leaves that part out. Draw does not
    /// test Fuselage or Fin for emptiness, so those need points.
    /// </summary>
    public static readonly Dictionary<string, PlaneShape> Shapes = new()
    {
        ["biplane"] = new(330,
            [(0.0f, 0.02f, 0.01f), (0.15f, 0.05f, 0.04f), (0.70f, 0.085f, 0.04f), (0.88f, 0.08f, 0.03f), (0.92f, 0.065f, 0.01f), (0.92f, -0.065f, 0.01f), (0.75f, -0.075f, 0.04f), (0.15f, -0.035f, 0.04f), (0.02f, -0.01f, 0.01f)],
            [(0.03f, 0.03f, 0.01f), (0.0f, 0.17f, 0.04f), (0.07f, 0.19f, 0.04f), (0.17f, 0.05f, 0.02f)],
            [(0.0f, 0.0f, 0.01f), (0.17f, 0.012f, 0.02f), (0.18f, -0.012f, 0.01f), (0.01f, -0.016f, 0.01f)],
            [(0.50f, -0.075f, 0.01f), (0.78f, -0.075f, 0.02f), (0.79f, -0.105f, 0.02f), (0.51f, -0.11f, 0.01f)],
            [],
            [],
            (0, 0, 0, 0, 0),
            "open", true, 0.19f, 0.74f, 0, true, 0.0f,
            [(0.49f, 0.235f, 0.01f), (0.80f, 0.235f, 0.02f), (0.81f, 0.20f, 0.02f), (0.50f, 0.195f, 0.01f)]),
        ["prop"] = new(350,
            [(0.0f, 0.03f, 0.01f), (0.25f, 0.065f, 0.05f), (0.50f, 0.125f, 0.04f), (0.78f, 0.125f, 0.04f), (0.87f, 0.06f, 0.03f), (0.95f, 0.045f, 0.02f), (0.96f, -0.045f, 0.02f), (0.80f, -0.085f, 0.04f), (0.40f, -0.07f, 0.05f), (0.05f, 0.0f, 0.01f)],
            [(0.04f, 0.03f, 0.01f), (0.0f, 0.20f, 0.03f), (0.08f, 0.205f, 0.03f), (0.22f, 0.06f, 0.02f)],
            [(0.0f, 0.012f, 0.01f), (0.17f, 0.022f, 0.02f), (0.18f, 0.0f, 0.01f), (0.01f, -0.008f, 0.01f)],
            [(0.44f, 0.155f, 0.015f), (0.83f, 0.155f, 0.02f), (0.84f, 0.12f, 0.02f), (0.45f, 0.115f, 0.015f)],
            [],
            [],
            (0, 0, 0, 0, 0),
            "cabin", true, 0.17f, 0.64f, 0.88f, false, -0.01f),
        ["warbird"] = new(380,
            [(0.0f, 0.02f, 0.01f), (0.2f, 0.045f, 0.05f), (0.55f, 0.062f, 0.04f), (0.85f, 0.06f, 0.04f), (0.93f, 0.05f, 0.02f), (0.95f, -0.05f, 0.02f), (0.80f, -0.07f, 0.04f), (0.55f, -0.085f, 0.03f), (0.45f, -0.07f, 0.03f), (0.2f, -0.03f, 0.05f), (0.02f, -0.005f, 0.01f)],
            [(0.04f, 0.03f, 0.01f), (0.0f, 0.14f, 0.05f), (0.08f, 0.16f, 0.05f), (0.18f, 0.045f, 0.02f)],
            [(0.0f, 0.0f, 0.01f), (0.15f, 0.012f, 0.02f), (0.16f, -0.012f, 0.01f), (0.01f, -0.016f, 0.01f)],
            [(0.72f, -0.05f, 0.01f), (0.50f, -0.05f, 0.02f), (0.40f, -0.19f, 0.04f), (0.48f, -0.20f, 0.04f)],
            [(0.70f, -0.01f, 0.01f), (0.54f, -0.01f, 0.01f), (0.50f, 0.07f, 0.03f), (0.56f, 0.075f, 0.03f)],
            [],
            (0, 0, 0, 0, 0),
            "bubble", true, 0.15f, 0.70f, 0, true, -0.01f),
        ["fighter"] = new(420,
            [(0.0f, 0.02f, 0.0f), (0.05f, 0.04f, 0.01f), (0.30f, 0.05f, 0.04f), (0.55f, 0.055f, 0.04f), (0.72f, 0.045f, 0.04f), (0.88f, 0.025f, 0.04f), (1.0f, 0.0f, 0.005f), (0.88f, -0.02f, 0.03f), (0.60f, -0.05f, 0.04f), (0.25f, -0.05f, 0.03f), (0.05f, -0.035f, 0.01f), (0.0f, -0.02f, 0.0f)],
            [(0.07f, 0.04f, 0.01f), (0.01f, 0.20f, 0.02f), (0.07f, 0.21f, 0.02f), (0.26f, 0.05f, 0.02f)],
            [(0.0f, -0.005f, 0.01f), (0.18f, 0.0f, 0.02f), (0.2f, -0.02f, 0.01f), (0.02f, -0.03f, 0.01f)],
            [(0.58f, -0.03f, 0.01f), (0.30f, -0.04f, 0.01f), (0.22f, -0.17f, 0.02f), (0.31f, -0.175f, 0.02f)],
            [(0.55f, 0.0f, 0.01f), (0.36f, 0.0f, 0.01f), (0.32f, 0.09f, 0.01f), (0.38f, 0.095f, 0.01f)],
            [],
            (0, 0, 0, 0, 0),
            "jet", false, 0.14f, 0.42f, 0.80f, false, -0.015f),
        ["airliner"] = new(440,
            [(0.0f, 0.035f, 0.01f), (0.22f, 0.065f, 0.05f), (0.85f, 0.065f, 0.05f), (0.96f, 0.045f, 0.04f), (1.0f, 0.0f, 0.03f), (0.97f, -0.04f, 0.03f), (0.80f, -0.065f, 0.04f), (0.30f, -0.065f, 0.05f), (0.08f, 0.0f, 0.02f)],
            [(0.05f, 0.05f, 0.01f), (0.0f, 0.25f, 0.02f), (0.07f, 0.25f, 0.02f), (0.22f, 0.065f, 0.02f)],
            [(0.0f, 0.04f, 0.01f), (0.15f, 0.045f, 0.02f), (0.16f, 0.025f, 0.01f), (0.02f, 0.02f, 0.01f)],
            [(0.60f, -0.04f, 0.01f), (0.42f, -0.04f, 0.01f), (0.28f, -0.20f, 0.02f), (0.33f, -0.205f, 0.02f)],
            [(0.57f, 0.0f, 0.01f), (0.45f, 0.0f, 0.01f), (0.38f, 0.11f, 0.01f), (0.42f, 0.115f, 0.01f)],
            [new(0.50f, -0.10f, 0.13f, 0.05f, false)],
            (0.20f, 0.86f, 0.022f, 0.031f, 0.011f),
            "liner", false, 0.14f, 0.46f, 0.88f, false, -0.01f),
        ["bizjet"] = new(350,
            [(0.0f, 0.03f, 0.01f), (0.2f, 0.055f, 0.05f), (0.78f, 0.06f, 0.05f), (0.93f, 0.04f, 0.04f), (1.0f, 0.0f, 0.03f), (0.96f, -0.035f, 0.03f), (0.75f, -0.055f, 0.04f), (0.30f, -0.05f, 0.05f), (0.08f, 0.0f, 0.02f)],
            [(0.06f, 0.045f, 0.01f), (0.03f, 0.23f, 0.02f), (0.10f, 0.235f, 0.02f), (0.24f, 0.06f, 0.02f)],
            [(0.0f, 0.23f, 0.01f), (0.16f, 0.245f, 0.02f), (0.17f, 0.225f, 0.01f), (0.02f, 0.215f, 0.01f)],
            [(0.62f, -0.035f, 0.01f), (0.48f, -0.035f, 0.01f), (0.36f, -0.17f, 0.02f), (0.41f, -0.175f, 0.02f)],
            [(0.60f, 0.0f, 0.01f), (0.50f, 0.0f, 0.01f), (0.44f, 0.09f, 0.01f), (0.48f, 0.095f, 0.01f)],
            [new(0.25f, 0.075f, 0.16f, 0.05f, false)],
            (0.44f, 0.76f, 0.012f, 0.064f, 0.018f),
            "liner", false, 0.13f, 0.50f, 0.88f, false, -0.012f),
        ["bomber"] = new(450,
            [(0.0f, 0.03f, 0.01f), (0.2f, 0.065f, 0.05f), (0.78f, 0.075f, 0.05f), (0.92f, 0.06f, 0.04f), (1.0f, 0.0f, 0.04f), (0.96f, -0.055f, 0.03f), (0.75f, -0.075f, 0.04f), (0.25f, -0.06f, 0.05f), (0.05f, -0.005f, 0.02f)],
            [(0.04f, 0.05f, 0.01f), (0.0f, 0.24f, 0.04f), (0.09f, 0.25f, 0.04f), (0.22f, 0.06f, 0.02f)],
            [(0.0f, 0.02f, 0.01f), (0.16f, 0.03f, 0.02f), (0.17f, 0.005f, 0.01f), (0.01f, 0.0f, 0.01f)],
            [(0.66f, -0.045f, 0.01f), (0.46f, -0.045f, 0.01f), (0.32f, -0.22f, 0.03f), (0.40f, -0.225f, 0.03f)],
            [(0.64f, 0.0f, 0.01f), (0.50f, 0.0f, 0.01f), (0.42f, 0.12f, 0.02f), (0.48f, 0.125f, 0.02f)],
            [new(0.575f, -0.085f, 0.15f, 0.05f, true), new(0.47f, -0.155f, 0.13f, 0.045f, true), new(0.55f, 0.055f, 0.11f, 0.035f, true, false)],
            (0, 0, 0, 0, 0),
            "glassnose", false, 0.17f, 0.58f, 0, true, -0.01f),
        ["cargo"] = new(450,
            [(0.0f, 0.07f, 0.01f), (0.25f, 0.10f, 0.06f), (0.80f, 0.10f, 0.06f), (0.93f, 0.075f, 0.05f), (1.0f, 0.0f, 0.05f), (0.96f, -0.07f, 0.04f), (0.78f, -0.10f, 0.04f), (0.35f, -0.10f, 0.06f), (0.12f, 0.02f, 0.05f)],
            [(0.06f, 0.08f, 0.01f), (0.02f, 0.30f, 0.02f), (0.10f, 0.305f, 0.02f), (0.26f, 0.10f, 0.02f)],
            [(0.0f, 0.30f, 0.01f), (0.17f, 0.315f, 0.02f), (0.18f, 0.29f, 0.01f), (0.02f, 0.285f, 0.01f)],
            [(0.44f, 0.10f, 0.01f), (0.70f, 0.10f, 0.01f), (0.70f, 0.125f, 0.01f), (0.44f, 0.125f, 0.01f)],
            [],
            [new(0.64f, 0.055f, 0.16f, 0.05f, true), new(0.46f, 0.055f, 0.14f, 0.045f, true)],
            (0.82f, 0.90f, 0.035f, 0.04f, 0.012f),
            "liner", false, 0.16f, 0.50f, 0.88f, false, -0.03f),
        ["glider"] = new(380,
            [(0.0f, 0.01f, 0.01f), (0.35f, 0.02f, 0.03f), (0.62f, 0.06f, 0.06f), (0.85f, 0.06f, 0.05f), (1.0f, 0.0f, 0.04f), (0.92f, -0.05f, 0.04f), (0.66f, -0.055f, 0.06f), (0.40f, -0.015f, 0.03f), (0.02f, -0.005f, 0.01f)],
            [(0.03f, 0.01f, 0.01f), (0.01f, 0.18f, 0.02f), (0.07f, 0.185f, 0.02f), (0.14f, 0.015f, 0.02f)],
            [(0.0f, 0.18f, 0.01f), (0.15f, 0.19f, 0.02f), (0.16f, 0.17f, 0.01f), (0.01f, 0.165f, 0.01f)],
            [(0.64f, -0.01f, 0.01f), (0.56f, -0.01f, 0.01f), (0.10f, -0.30f, 0.03f), (0.14f, -0.31f, 0.03f)],
            [(0.62f, 0.03f, 0.01f), (0.57f, 0.03f, 0.01f), (0.36f, 0.22f, 0.02f), (0.39f, 0.225f, 0.02f)],
            [],
            (0, 0, 0, 0, 0),
            "longbubble", false, 0.08f, 0.62f, 0, false, -0.01f),
        ["supersonic"] = new(460,
            [(0.0f, 0.015f, 0.01f), (0.1f, 0.032f, 0.04f), (0.75f, 0.037f, 0.05f), (0.88f, 0.03f, 0.04f), (0.96f, 0.012f, 0.03f), (1.0f, -0.012f, 0.005f), (0.95f, -0.022f, 0.02f), (0.75f, -0.032f, 0.04f), (0.1f, -0.03f, 0.04f)],
            [(0.05f, 0.03f, 0.01f), (0.0f, 0.21f, 0.01f), (0.05f, 0.21f, 0.01f), (0.24f, 0.035f, 0.02f)],
            [],
            [(0.66f, -0.025f, 0.01f), (0.12f, -0.03f, 0.01f), (0.08f, -0.12f, 0.01f), (0.26f, -0.125f, 0.03f)],
            [],
            [new(0.30f, -0.07f, 0.22f, 0.035f, false)],
            (0.30f, 0.86f, 0.008f, 0.026f, 0.008f),
            "liner", false, 0.15f, 0.40f, 0.86f, false, -0.012f),
    };

    /// <summary>
    /// Style chooses the shape, Color and Accent the paint, and tier matters only inside Vary. With
    /// withScene false there is no backdrop, shadow or lighting, and the aircraft is placed as if
    /// in flight.
    /// </summary>
    public static void Draw(SKCanvas c, ArtParams art, string name, bool withScene = true, string tier = "Silver")
    {
        // One generator serves the whole card. Adding, removing or moving a draw shifts the values
        // that later steps receive, and so changes the look of existing cards.
        var r = new Rand(name);
        // A style missing from the table is drawn as "prop". The later tests use this resolved
        // name, not art.Style.
        var style = Shapes.ContainsKey(art.Style) ? art.Style : "prop";
        var s = Shapes[style];
        var tod = r.Pick(TimeOfDay.All);
        // The && skips the draw when there is no scene, so the same name gets a different sequence
        // of values with and without one. A glider has a chance of 0 of standing on the runway,
        // other styles 22 percent.
        var onGround = withScene && r.Chance(style is "glider" ? 0.0f : 0.22f);
        // Length in canvas units, the scale for everything that follows. An airliner of 440 ends
        // up between 418 and about 458.
        var L = s.Length * r.Range(0.95f, 1.04f);
        var color = art.Color;
        // LiveryAccent draws from the generator only when the card has no accent of its own.
        var accent = art.Accent ?? LiveryAccent(color, r);
        // Stretches heights only, through P and Q. Sizes computed straight from L, such as corner
        // radii, engine pods and wheels, are not affected.
        var thick = r.Range(0.92f, 1.12f);
        // From here on s may be a varied copy. L was taken from the table entry, which is fine
        // because Vary leaves Length alone.
        s = Vary(s, style, tier, r);
        // Livery 0 paints two stripes, 1 a coloured belly, and any other value a coloured nose.
        // Value 1 also puts the accent on a biplane's upper wing, and 2 gives the fin and
        // tailplane the body colour instead of the accent.
        var livery = r.Int(0, 3);
        // The or patterns all belong to the "is" test, so both && conditions apply to all three
        // styles. A card with an explicit accent is never camouflaged.
        var camo = style is "warbird" or "fighter" or "bomber" && art.Accent is null && r.Chance(0.45f);
        float cx;
        float cy;
        float angle;
        if (onGround)
        {
            var ground = Scenery.Runway(c, tod, r);
            cx = Scenery.W / 2f + r.Range(-10, 10);
            // Canvas y grows downwards, so subtracting lifts the fuselage axis above the ground by
            // the gear's reach: 0.14 of a length of 440 is 61.6 units.
            cy = ground - s.GearDrop * L;
            // A negative angle turns counter-clockwise, which raises the nose on the right and
            // lowers the tail, the stance of an aircraft resting on a tail wheel.
            angle = s.TailDragger ? -8 : 0;
            // Painted before the canvas is rotated, so the shadow stays level under a tilted
            // aircraft.
            Scenery.Shadow(c, cx, ground + 2, L * 0.45f, 0.35f);
        }
        else
        {
            if (withScene)
            {
                Scenery.Air(c, tod, r);
            }
            cx = Scenery.W / 2f + r.Range(-10, 10);
            cy = r.Range(135, 160);
            // The range leans towards negative angles, so most flying aircraft climb slightly.
            angle = r.Range(-9, 1);
        }
        // Left edge of the aircraft, where the tail (x = 0) lies.
        var x0 = cx - L / 2;
        // A true result is paid back by the extra Restore at the end of the method, so the
        // aircraft is drawn inside whatever BeginLight set up.
        var lit = withScene && Scenery.BeginLight(c, tod);

        c.Save();
        // Turns all later drawing about the centre of the fuselage axis. The parts below can
        // therefore be laid out as if the aircraft were level.
        c.RotateDegrees(angle, cx, cy);
        // Maps aircraft units to the canvas and carries a corner radius as the third value. With
        // x0 = 50, cy = 150, L = 400 and thick = 1, the point (0.5, 0.1) lands at (250, 110), and
        // a radius of 0.02 becomes 8.
        SKPoint3 P(float x, float y, float rad = 0) => new(x0 + x * L, cy - y * L * thick, rad * L);
        // The same mapping without a radius, for lines, circles and rectangles.
        SKPoint Q(float x, float y) => new(x0 + x * L, cy - y * L * thick);
        // Gives the caller a new path with rounded corners, which the caller must dispose.
        SKPath Shape((float X, float Y, float R)[] pts) => Gfx.Smooth(pts.Select(p => P(p.X, p.Y, p.R)).ToList());

        // Parts on the far side are darker than the body, which sets them apart from the near
        // side.
        var farColor = Dark(color, 0.35f);
        // Far wing and far engines sit behind the fuselage.
        if (s.FarWing.Length > 0)
        {
            using var fw = Shape(s.FarWing);
            Gfx.Body(c, fw, farColor, 2.5f, 0.1f, 0.2f);
        }
        // Engines with Near set to false. They are painted now so that the fuselage and near wing
        // can cover them.
        foreach (var e in s.Engines.Where(e => !e.Near))
        {
            DrawEngine(c, Q, L, e, Dark(color, 0.3f), accent, r);
        }
        if (s.UpperWing is { } uw)
        {
            // Struts come before the upper wing so that the wing hides their top ends. The near
            // wing, painted much later, covers the bottom ends.
            DrawStruts(c, Q, L);
            using var w = Shape(uw);
            Gfx.Body(c, w, livery == 1 ? accent : color, 2.5f);
            Gfx.Gloss(c, w, 0.5f, 0.35f);
        }
        // Painted before the fuselage, unlike the near wing of other styles, so the body overlaps
        // the wing's lower edge at y = 0.10. The later near-wing step skips this style.
        if (style == "cargo")
        {
            // Wing sits on top of the fuselage.
            using var w = Shape(s.NearWing);
            Gfx.Body(c, w, Dark(color, 0.1f), 2.5f);
        }

        // Fin.
        using (var fin = Shape(s.Fin))
        {
            Gfx.Body(c, fin, livery == 2 ? color : accent, 2.5f);
            Gfx.Gloss(c, fin, 0.4f, 0.25f);
        }
        // Fuselage.
        using var body = Shape(s.Fuselage);
        // The path stays alive to the end of the method because it also serves as the clip for the
        // markings.
        Gfx.Body(c, body, color, 3f, 0.45f, 0.35f);
        c.Save();
        // Keeps the livery, shading, windows and markings inside the fuselage outline. The
        // rectangles below can overshoot the body freely, and it is the Restore before the cockpit
        // that ends the clip.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        // Only the y of this point is used: the canvas height at which the livery starts.
        var stripeTop = Q(0, s.StripeY).Y;
        switch (livery)
        {
            case 0:
                using (var st = Fill(accent))
                {
                    // Starts 5 units before the tail and ends 5 after the nose, so no gap shows at
                    // the ends. At L = 440 the band is about 7.9 high, followed by a gap of 2.6
                    // and a thin line of 2.6.
                    c.DrawRect(x0 - 5, stripeTop, L + 10, 0.018f * L, st);
                }
                using (var st2 = Fill(A(Light(accent, 0.3f), 0.9f)))
                {
                    c.DrawRect(x0 - 5, stripeTop + 0.024f * L, L + 10, 0.006f * L, st2);
                }
                break;
            case 1:
                using (var belly = Vertical(stripeTop, stripeTop + 0.1f * L, Light(accent, 0.1f), Dark(accent, 0.3f)))
                {
                    // The 0.2 height reaches well below the belly, and the clip trims it to the
                    // curve.
                    c.DrawRect(x0 - 5, stripeTop + 0.012f * L, L + 10, 0.2f * L, belly);
                }
                break;
            default:
                using (var nose = Fill(accent))
                {
                    var np = Q(0.9f, 0);
                    // Covers x from 0.9 to 1.1 of the length and 0.2 above and below the axis. The
                    // clip leaves just the nose cone.
                    c.DrawRect(np.X, np.Y - L * 0.2f, L * 0.2f, L * 0.4f, nose);
                }
                break;
        }
        if (camo)
        {
            using var blot = Fill(A(Dark(color, 0.3f), 0.75f));
            using var blot2 = Fill(A(Mix(color, Hex("#6B7B3A"), 0.5f), 0.6f));
            // Nine patches: the five even ones in the darker body colour and the four odd ones in
            // the greenish mix. Their centres stay within 0.08 of the axis, and the clip cuts off
            // what hangs over the edge.
            for (var i = 0; i < 9; i++)
            {
                var bx = x0 + r.Range(0, L);
                var by = cy + r.Range(-0.08f, 0.08f) * L;
                c.DrawOval(bx, by, r.Range(0.03f, 0.07f) * L, r.Range(0.015f, 0.03f) * L, i % 2 == 0 ? blot : blot2);
            }
        }
        // White sheen along the upper body, strongest at y = 0.07 and gone at 0.02. It goes over
        // the livery and camouflage so that flat paint looks rounded too.
        using (var hl = Vertical(Q(0, 0.07f).Y, Q(0, 0.02f).Y, A(SKColors.White, 0.45f), A(SKColors.White, 0)))
        {
            c.DrawRect(x0, Q(0, 0.09f).Y, L, 0.07f * L, hl);
        }
        // The counterpart for the belly: clear at y = -0.02 and darkening towards -0.1.
        using (var sh = Vertical(Q(0, -0.02f).Y, Q(0, -0.1f).Y, A(Hex("#000010"), 0), A(Hex("#000010"), 0.3f)))
        {
            c.DrawRect(x0, Q(0, -0.02f).Y, L, 0.1f * L, sh);
        }
        // Passenger windows.
        if (s.Windows.Step > 0)
        {
            using var win = Fill(Hex("#1A2A48"));
            using var glint = Fill(A(Hex("#BFE3FF"), 0.8f));
            var n = 0;
            // For an airliner, X0 = 0.20, X1 = 0.86 and a step of 0.031 give 22 windows, the last
            // near 0.851.
            for (var x = s.Windows.X0; x <= s.Windows.X1; x += s.Windows.Step)
            {
                var p = Q(x, s.Windows.Y);
                var ws = s.Windows.Size * L;
                // A pane is 0.9 of the window size wide and 1.2 high, so it stands upright.
                var wr = new SKRect(p.X - ws * 0.45f, p.Y - ws * 0.6f, p.X + ws * 0.45f, p.Y + ws * 0.6f);
                c.DrawRoundRect(wr, ws * 0.4f, ws * 0.4f, win);
                c.DrawCircle(p.X - ws * 0.15f, p.Y - ws * 0.25f, ws * 0.18f, glint);
                n++;
            }
            // Door outline near the front.
            using var door = Stroke(A(Outline(color), 0.6f), 1.3f);
            // Upper left corner of the door, just ahead of the last window. The larger aircraft y
            // gives the smaller canvas y, so d0 is the top and d1 the bottom.
            var d0 = Q(s.Windows.X1 + 0.01f, s.Windows.Y + 0.035f);
            var d1 = Q(s.Windows.X1 + 0.045f, s.Windows.Y - 0.045f);
            if (style != "cargo")
            {
                c.DrawRoundRect(new SKRect(d0.X, d0.Y, d1.X, d1.Y), 3, 3, door);
            }
        }
        // Skipped for livery 1, whose coloured belly would run behind the roundel.
        if (livery != 1 && style is "warbird" or "fighter" or "bomber" or "biplane")
        {
            // A plain roundel: rings and a star.
            var rp = Q(style == "fighter" ? 0.36f : 0.38f, 0.0f);
            var rr = 0.032f * L;
            using var o = Fill(SKColors.White);
            c.DrawCircle(rp, rr, o);
            using var i = Fill(accent);
            c.DrawCircle(rp, rr * 0.78f, i);
            using var st = Star(rp.X, rp.Y, rr * 0.6f, rr * 0.25f);
            using var sp = Fill(SKColors.White);
            c.DrawPath(st, sp);
        }
        if (style == "fighter")
        {
            // A dark side opening. The gradient takes its ends from the path's own bounds, so it
            // follows the shape if the points change.
            using var intake = Gfx.Smooth([P(0.50f, 0.0f, 0.01f), P(0.62f, 0.005f, 0.01f), P(0.62f, -0.035f, 0.01f), P(0.52f, -0.04f, 0.01f)]);
            using var ip = Vertical(intake.Bounds.Top, intake.Bounds.Bottom, Hex("#3A3F4B"), Hex("#0D1018"));
            c.DrawPath(intake, ip);
        }
        if (style == "cargo")
        {
            using var seam = Stroke(A(Outline(color), 0.6f), 1.5f);
            c.DrawLine(Q(0.13f, 0.0f), Q(0.28f, -0.09f), seam);
            // A bulge low on the body. Its points go down to y = -0.11 while the belly ends at
            // -0.10, and the clip cuts off the rest.
            using var fair = Gfx.Smooth([P(0.42f, -0.06f, 0.03f), P(0.62f, -0.06f, 0.03f), P(0.64f, -0.11f, 0.02f), P(0.40f, -0.11f, 0.02f)]);
            Gfx.Body(c, fair, Dark(color, 0.15f), 2f);
        }
        // Ends the fuselage clip. It has to come before the cockpit, because canopies rise above
        // the body: the jet one reaches 0.085 where the fuselage is about 0.05 high.
        c.Restore();

        // Cockpit.
        DrawCockpit(c, s, P, Q, L, color, accent, r);

        // Tailplane and near wing.
        if (s.Stab.Length > 0)
        {
            using var st = Shape(s.Stab);
            Gfx.Body(c, st, Dark(livery == 2 ? color : accent, 0.05f), 2.5f);
        }
        if (style != "cargo")
        {
            using var w = Shape(s.NearWing);
            Gfx.Body(c, w, color, 2.5f, 0.35f, 0.25f);
            Gfx.Gloss(c, w, 0.4f, 0.3f);
            if (style is "airliner" or "bizjet" or "bomber")
            {
                // Winglet or tip light.
                using var tip = Fill(style == "bomber" ? Hex("#E8434B") : accent);
                // Relies on the point order of NearWing: the third point is the rear corner of the
                // wing tip. For an airliner that is (0.28, -0.20), so the dot sits at (0.30,
                // -0.205). A new outline for these styles must keep that order.
                var t = s.NearWing[2];
                c.DrawCircle(Q(t.X + 0.02f, t.Y - 0.005f), 0.008f * L, tip);
            }
            if (style == "fighter")
            {
                // Wingtip missile.
                using var m = Gfx.Smooth([P(0.20f, -0.165f, 0.004f), P(0.36f, -0.165f, 0.008f), P(0.38f, -0.175f, 0.002f), P(0.36f, -0.185f, 0.008f), P(0.20f, -0.185f, 0.004f)]);
                Gfx.Body(c, m, Hex("#E6E9EE"), 2f);
            }
        }
        // Near engines come after the wing so that the pods sit in front of it.
        foreach (var e in s.Engines.Where(e => e.Near))
        {
            DrawEngine(c, Q, L, e, Light(color, 0.05f), accent, r);
        }
        if (style == "fighter")
        {
            // Afterburner glow at the nozzle.
            var n = Q(0.0f, 0.01f);
            // The glow fades from pale yellow to clear at 0.08 of the length from the nozzle. The
            // oval is shifted backwards, so most of it trails behind the tail.
            using var fl = Radial(n, 0.08f * L, [A(Hex("#FFF2B0"), 0.95f), A(Hex("#FF8A1F"), 0.6f), A(Hex("#FF4A1F"), 0)], [0, 0.4f, 1]);
            c.DrawOval(n.X - 0.03f * L, n.Y, 0.07f * L, 0.028f * L, fl);
        }
        if (s.NoseProp)
        {
            // The hub is placed by hand at the front of the fuselage, which ends at 0.92 on the
            // biplane and at 0.95 or 0.96 on the others.
            DrawNoseProp(c, Q(style == "biplane" ? 0.925f : 0.955f, 0.0f), L, accent, style == "biplane" ? 0.17f : 0.15f);
        }
        // The biplane and prop styles show their wheels in flight as well. Other styles show them
        // only on the runway.
        if (onGround || style is "biplane" or "prop")
        {
            DrawGear(c, s, Q, L, style);
        }
        // Undoes the rotation. The Restore after it must follow this one, because canvas states
        // are popped in reverse order.
        c.Restore();
        if (lit)
        {
            c.Restore();
        }
    }

    /// <summary>Accent colour for a livery; white, grey and black aircraft get a bright one from a fixed set.</summary>
    public static SKColor LiveryAccent(SKColor color, Rand r)
    {
        color.ToHsl(out _, out var sat, out _);
        // The brightness tests catch colours that saturation alone would pass. Cream #FFF4D0 has
        // an HSL saturation of 100 but is nearly white, and navy #070F2B has about 72 but is
        // nearly black. A complement of either would make a weak accent.
        if (sat < 25 || Luma(color) > 0.8f || Luma(color) < 0.15f)
        {
            return r.Pick([Hex("#1E5FC4"), Hex("#C0392B"), Hex("#0E8A7A"), Hex("#E67E22"), Hex("#6C3FC4"), Hex("#1B2A4A"), Hex("#D4A017"), Hex("#2E9E48")]);
        }
        return Hue(color, r.Range(150, 210));
    }

    /// <summary>Per-card differences of one style: engine count and kind, an upper-deck hump, window rows.</summary>
    private static PlaneShape Vary(PlaneShape s, string style, string tier, Rand r)
    {
        // Any tier other than "Bronze" counts as modern, including unknown names.
        var modern = tier != "Bronze";
        switch (style)
        {
            case "airliner":
            {
                // Replaces the engine list from the table: one near pod, or in 35 percent of cases
                // two near pods and a far one.
                var engines = new List<Engine> { new(0.50f, -0.10f, 0.12f, 0.048f, false) };
                if (r.Chance(0.35f))
                {
                    engines.Add(new(0.42f, -0.155f, 0.11f, 0.042f, false));
                    engines.Add(new(0.47f, 0.045f, 0.09f, 0.035f, false, false));
                }
                // A copy, so the edits below leave the shared outline in Shapes untouched.
                var body = s.Fuselage.ToList();
                if (r.Chance(0.3f))
                {
                    // Upper-deck hump over the front of the cabin.
                    body.Insert(2, (0.55f, 0.066f, 0.06f));
                    body.Insert(3, (0.68f, 0.105f, 0.06f));
                    body[4] = (0.86f, 0.09f, 0.05f);
                }
                // The three steps give 26, 22 or 19 windows over the airliner's span of 0.66.
                return s with { Engines = engines.ToArray(), Fuselage = body.ToArray(), Windows = s.Windows with { Step = r.Pick([0.026f, 0.031f, 0.036f]) } };
            }
            // Swaps the propellers and glass nose for jets and a plain windscreen, and the tail
            // wheel for a nose wheel. A Bronze bomber fails the condition, reaches the default
            // case and keeps the table's shape.
            case "bomber" when modern:
                return s with
                {
                    Cockpit = "liner",
                    Engines = [new(0.52f, -0.10f, 0.13f, 0.045f, false), new(0.42f, -0.17f, 0.12f, 0.04f, false), new(0.53f, 0.05f, 0.1f, 0.035f, false, false)],
                    TailDragger = false,
                    NoseGearX = 0.86f,
                };
            // Only Gold gets jets. Lower tiers keep the two propeller engines from the table.
            case "cargo" when tier == "Gold":
                return s with { Engines = [new(0.62f, 0.045f, 0.13f, 0.05f, false), new(0.47f, 0.045f, 0.12f, 0.045f, false)] };
            case "fighter":
            {
                // Two independent draws, fin and then wing, so a fighter can have either change,
                // both or neither.
                var f = r.Chance(0.4f) ? s with { Fin = [(0.07f, 0.04f, 0.01f), (0.0f, 0.17f, 0.02f), (0.05f, 0.18f, 0.02f), (0.22f, 0.05f, 0.02f)] } : s;
                if (r.Chance(0.4f))
                {
                    // Delta wing with a small canard near the cockpit.
                    f = f with
                    {
                        NearWing = [(0.62f, -0.03f, 0.01f), (0.12f, -0.04f, 0.01f), (0.14f, -0.15f, 0.02f), (0.24f, -0.155f, 0.02f)],
                        FarWing = [(0.60f, 0.0f, 0.01f), (0.20f, 0.0f, 0.01f), (0.22f, 0.08f, 0.01f), (0.30f, 0.082f, 0.01f)],
                        Stab = [(0.66f, 0.005f, 0.005f), (0.74f, 0.0f, 0.01f), (0.745f, -0.015f, 0.005f), (0.67f, -0.02f, 0.005f)],
                    };
                }
                return f;
            }
            default:
                // Returns the shared table entry itself, which is only read afterwards.
                return s;
        }
    }

    /// <summary>
    /// The numbers fit the biplane, the one style with an upper wing: struts run from y = 0.2
    /// inside that wing to -0.08 inside the lower one.
    /// </summary>
    private static void DrawStruts(SKCanvas c, Func<float, float, SKPoint> Q, float L)
    {
        using var strut = Stroke(Hex("#3A2A1E"), 3);
        c.DrawLine(Q(0.55f, 0.2f), Q(0.56f, -0.08f), strut);
        c.DrawLine(Q(0.74f, 0.2f), Q(0.75f, -0.08f), strut);
        c.DrawLine(Q(0.60f, 0.2f), Q(0.66f, 0.07f), strut);
        using var wire = Stroke(A(Hex("#2A2A2A"), 0.7f), 1.2f);
        // The two wires swap strut ends, top front to bottom rear and the reverse, and so form a
        // cross.
        c.DrawLine(Q(0.55f, 0.2f), Q(0.75f, -0.08f), wire);
        c.DrawLine(Q(0.74f, 0.2f), Q(0.56f, -0.08f), wire);
    }

    /// <summary>
    /// Paints the part named by s.Cockpit. It runs before the near wing, so a high wing can cover
    /// the top of the cabin. The generator is used only for the pilot's scarf.
    /// </summary>
    private static void DrawCockpit(SKCanvas c, PlaneShape s, Func<float, float, float, SKPoint3> P, Func<float, float, SKPoint> Q, float L, SKColor color, SKColor accent, Rand r)
    {
        var glassTop = Hex("#BFE3FF");
        var glassBottom = Hex("#2B4A6E");
        // Fills a pane, adds a highlight clipped to it, and then strokes the edge. The stroke
        // follows the Restore, because inside the clip its outer half would be cut off.
        void Glass(SKPath path)
        {
            var b = path.Bounds;
            using (var g = Linear(new SKPoint(b.Left, b.Top), new SKPoint(b.Left + b.Width * 0.3f, b.Bottom), [glassTop, Mix(glassTop, glassBottom, 0.5f), glassBottom]))
            {
                c.DrawPath(path, g);
            }
            c.Save();
            c.ClipPath(path, SKClipOperation.Intersect, true);
            using (var hl = Fill(A(SKColors.White, 0.55f)))
            {
                c.DrawOval(b.MidX + b.Width * 0.1f, b.Top + b.Height * 0.3f, b.Width * 0.25f, b.Height * 0.12f, hl);
            }
            c.Restore();
            using var o = Stroke(Outline(color), 2.2f);
            c.DrawPath(path, o);
        }
        switch (s.Cockpit)
        {
            case "open":
            {
                var head = Q(0.47f, 0.115f);
                // Head radius, the unit for the pilot's details: about 11.6 at a length of 330.
                var hr = 0.035f * L;
                using (var scarf = Fill(Hex("#E8434B")))
                {
                    // The scarf streams left, towards the tail, for about three head radii. Its
                    // upper end is moved by up to 3 units at random, and the head is painted over
                    // the knot.
                    using var sc = Gfx.Smooth([Gfx.P(head.X - hr * 0.6f, head.Y + hr * 0.7f, 2), Gfx.P(head.X - hr * 3.2f, head.Y + hr * 0.2f + r.Range(-3, 3), 3), Gfx.P(head.X - hr * 3.0f, head.Y + hr * 0.9f, 3), Gfx.P(head.X - hr * 0.2f, head.Y + hr * 1.2f, 2)]);
                    c.DrawPath(sc, scarf);
                }
                using (var cap = Radial(new SKPoint(head.X - hr * 0.3f, head.Y - hr * 0.4f), hr * 1.5f, [Hex("#A0704A"), Hex("#6B4226"), Hex("#3E2614")]))
                {
                    c.DrawCircle(head, hr, cap);
                }
                using (var gog = Fill(Hex("#BFE3FF")))
                {
                    c.DrawCircle(head.X + hr * 0.55f, head.Y - hr * 0.1f, hr * 0.32f, gog);
                }
                using (var o = Stroke(Hex("#2A1A10"), 2))
                {
                    c.DrawCircle(head, hr, o);
                    c.DrawCircle(head.X + hr * 0.55f, head.Y - hr * 0.1f, hr * 0.32f, o);
                }
                using var ws = Stroke(A(glassTop, 0.8f), 3);
                // Edge of the small windscreen, ahead of the pilot.
                c.DrawLine(Q(0.53f, 0.085f), Q(0.55f, 0.13f), ws);
                break;
            }
            case "cabin":
            {
                using var side = Gfx.Smooth([P(0.54f, 0.105f, 0.01f), P(0.77f, 0.105f, 0.01f), P(0.85f, 0.04f, 0.01f), P(0.55f, 0.03f, 0.01f)]);
                Glass(side);
                using var pillar = Stroke(color, 5);
                // Drawn over the glass in the body colour, so one pane reads as two windows.
                c.DrawLine(Q(0.67f, 0.105f), Q(0.67f, 0.03f), pillar);
                using var strut = Stroke(Dark(color, 0.4f), 4);
                // Brace from the high wing down to the lower fuselage. The wing is painted later
                // and covers its upper end.
                c.DrawLine(Q(0.60f, 0.12f), Q(0.55f, -0.06f), strut);
                break;
            }
            case "bubble":
            case "jet":
            case "longbubble":
            {
                // Rear end, front end, top and base of the canopy in aircraft units. The discard
                // arm can only be "longbubble", since the case labels admit just three names.
                var (x0, x1, top, baseY) = s.Cockpit switch
                {
                    "bubble" => (0.52f, 0.70f, 0.115f, 0.055f),
                    "jet" => (0.63f, 0.84f, 0.085f, 0.035f),
                    _ => (0.64f, 0.92f, 0.10f, 0.035f),
                };
                // The top runs between 30 and 60 percent of the canopy's length. For the jet, from
                // 0.63 to 0.84, that is x = 0.693 to 0.756.
                using var canopy = Gfx.Smooth([P(x0, baseY, 0.01f), P(x0 + (x1 - x0) * 0.3f, top, 0.05f), P(x0 + (x1 - x0) * 0.6f, top, 0.05f), P(x1, baseY - 0.005f, 0.01f)]);
                if (s.Cockpit != "longbubble")
                {
                    var head = Q(x0 + (x1 - x0) * 0.42f, baseY + (top - baseY) * 0.45f);
                    using var helmet = Fill(s.Cockpit == "jet" ? Hex("#E6E9EE") : Hex("#5A4030"));
                    // Sized from the canopy height: (0.085 - 0.035) * 420 * 0.4 gives a radius of
                    // 8.4 for a jet of length 420.
                    c.DrawCircle(head, (top - baseY) * L * 0.4f, helmet);
                }
                Glass(canopy);
                using var frame = Stroke(Outline(color), 2);
                c.DrawLine(Q(x0 + (x1 - x0) * 0.7f, top - 0.005f), Q(x0 + (x1 - x0) * 0.78f, baseY), frame);
                break;
            }
            case "glassnose":
            {
                // Three panes share this case: the nose, the flight deck above it and a dome on
                // the back. The frame lines belong to the nose and must follow its glass.
                using var nose = Gfx.Smooth([P(0.90f, 0.055f, 0.02f), P(0.985f, 0.02f, 0.02f), P(0.995f, -0.02f, 0.02f), P(0.92f, -0.04f, 0.02f)]);
                Glass(nose);
                using var frames = Stroke(A(Outline(color), 0.8f), 1.5f);
                c.DrawLine(Q(0.95f, 0.05f), Q(0.955f, -0.045f), frames);
                c.DrawLine(Q(0.91f, 0.0f), Q(0.995f, 0.0f), frames);
                using var flight = Gfx.Smooth([P(0.80f, 0.072f, 0.01f), P(0.87f, 0.07f, 0.01f), P(0.89f, 0.05f, 0.01f), P(0.80f, 0.05f, 0.01f)]);
                Glass(flight);
                using var turret = Gfx.Smooth([P(0.58f, 0.07f, 0.01f), P(0.62f, 0.115f, 0.03f), P(0.67f, 0.115f, 0.03f), P(0.70f, 0.07f, 0.01f)]);
                Glass(turret);
                break;
            }
            default:
            {
                // Offsets are measured from the foremost fuselage point, so the windscreen moves
                // with the nose. This also serves any unlisted Cockpit name, and First throws if
                // the outline is empty.
                var nose = s.Fuselage.OrderByDescending(f => f.X).First().X;
                using var cw = Gfx.Smooth([P(nose - 0.075f, 0.045f, 0.008f), P(nose - 0.035f, 0.038f, 0.01f), P(nose - 0.018f, 0.016f, 0.005f), P(nose - 0.075f, 0.018f, 0.005f)]);
                using var g = Fill(Hex("#1A2A48"));
                c.DrawPath(cw, g);
                using var hl = Stroke(A(Hex("#BFE3FF"), 0.7f), 1.5f);
                c.DrawLine(Q(nose - 0.07f, 0.04f), Q(nose - 0.04f, 0.036f), hl);
                break;
            }
        }
    }

    /// <summary>
    /// Paints a pod centred on the engine's X and Y, with the front to the right. Only the position
    /// goes through Q; the height is H times L.
    /// </summary>
    private static void DrawEngine(SKCanvas c, Func<float, float, SKPoint> Q, float L, Engine e, SKColor color, SKColor accent, Rand r)
    {
        // With X = 0.50 and Len = 0.12 the pod runs from 0.44 to 0.56.
        var front = Q(e.X + e.Len / 2, e.Y);
        var back = Q(e.X - e.Len / 2, e.Y);
        var h = e.H * L;
        // The outline goes along the top to the front and back along the bottom. The rear is 0.7
        // of the full height, so the pod tapers backwards.
        var pts = new List<SKPoint3>
        {
            Gfx.P(back.X, back.Y - h * 0.35f, h * 0.2f),
            Gfx.P(front.X - h * 0.2f, front.Y - h * 0.5f, h * 0.3f),
            Gfx.P(front.X, front.Y - h * 0.45f, h * 0.1f),
            Gfx.P(front.X, front.Y + h * 0.45f, h * 0.1f),
            Gfx.P(front.X - h * 0.2f, front.Y + h * 0.5f, h * 0.3f),
            Gfx.P(back.X, back.Y + h * 0.35f, h * 0.2f),
        };
        using var pod = Gfx.Smooth(pts);
        // A propeller nacelle keeps the colour it was given, while a jet pod is blended with light
        // grey to look metallic.
        Gfx.Body(c, pod, e.Prop ? color : Mix(color, Hex("#D5DAE2"), 0.6f), 2.2f);
        Gfx.Gloss(c, pod, 0.45f, 0.35f);
        if (e.Prop)
        {
            // Propeller size follows the nacelle: a height of 0.05 gives a radius of 0.13 of the
            // aircraft's length.
            DrawNoseProp(c, new SKPoint(front.X + 2, front.Y), L, accent, e.H * 2.6f);
        }
        else
        {
            using var lip = Fill(Hex("#C9D0DA"));
            // The pale lip goes first and the smaller dark opening on top, which leaves a rim.
            // Both are narrow ovals because the intake is seen nearly edge-on.
            c.DrawOval(front.X, front.Y, h * 0.16f, h * 0.46f, lip);
            using var intake = Fill(Hex("#1A1F2A"));
            c.DrawOval(front.X + 1, front.Y, h * 0.1f, h * 0.36f, intake);
            using var band = Fill(accent);
            c.DrawRect(front.X - h * 0.9f, front.Y - h * 0.5f, h * 0.18f, h, band);
        }
    }

    /// <summary>
    /// Draws a spinning propeller seen from the side, for the nose and for engine nacelles. The
    /// size is the radius, not the diameter, as a fraction of the aircraft's length.
    /// </summary>
    private static void DrawNoseProp(SKCanvas c, SKPoint hub, float L, SKColor accent, float size)
    {
        var rad = size * L;
        // Faint at the hub, densest at 0.85 of the radius and nearly clear at the rim, like a
        // blurred disc.
        using (var disc = Radial(hub, rad, [A(Hex("#E8EEF6"), 0.15f), A(Hex("#C8D2E0"), 0.45f), A(Hex("#C8D2E0"), 0.05f)], [0, 0.85f, 1]))
        {
            c.DrawOval(hub.X, hub.Y, rad * 0.18f, rad, disc);
        }
        using (var blur = Fill(A(Hex("#3A3F4B"), 0.35f)))
        {
            // Each blade is centred at 0.55 with a half length of 0.42, so it covers 0.13 to 0.97
            // of the radius. The yellow tips sit at its outer end.
            c.DrawOval(hub.X, hub.Y - rad * 0.55f, rad * 0.08f, rad * 0.42f, blur);
            c.DrawOval(hub.X, hub.Y + rad * 0.55f, rad * 0.08f, rad * 0.42f, blur);
        }
        using (var tips = Fill(A(Hex("#FFC83D"), 0.7f)))
        {
            c.DrawOval(hub.X, hub.Y - rad * 0.97f, rad * 0.05f, rad * 0.05f, tips);
            c.DrawOval(hub.X, hub.Y + rad * 0.97f, rad * 0.05f, rad * 0.05f, tips);
        }
        // The spinner goes last and is 0.22 of the radius high on either side, which hides the
        // blade roots at 0.13.
        var sr = rad * 0.22f;
        using var spinner = Gfx.Smooth([Gfx.P(hub.X - sr * 0.4f, hub.Y - sr, sr * 0.3f), Gfx.P(hub.X + sr * 1.2f, hub.Y, sr * 0.5f), Gfx.P(hub.X - sr * 0.4f, hub.Y + sr, sr * 0.3f)]);
        Gfx.Body(c, spinner, accent, 2f);
        Gfx.Gloss(c, spinner, 0.5f, 0.5f);
    }

    private static void DrawGear(SKCanvas c, PlaneShape s, Func<float, float, SKPoint> Q, float L, string style)
    {
        var look = new WheelLook(5, 1, Hex("#C9D0DA"), false, false, null);
        using var leg = Stroke(Hex("#3A3F4B"), 4);
        // Here drop is the distance from the axis to the bottom of the tyre. The centre is raised
        // by the wheel radius: at L = 440 and thick = 1, a drop of 0.14 and size of 0.035 put it
        // 46.2 below the axis. The leg is drawn first so that the wheel covers its end.
        void Wheel(float x, float drop, float size)
        {
            var top = Q(x, -0.02f);
            var wr = size * L;
            var centre = new SKPoint(top.X, Q(x, -drop).Y - wr);
            c.DrawLine(top, centre, leg);
            Wheels.Draw(c, centre.X, centre.Y, wr, look, 0.55f);
        }
        var main = s.GearDrop;
        Wheel(s.MainGearX, main, style == "biplane" ? 0.045f : 0.035f);
        if (s.TailDragger)
        {
            // The short drop fits the thin tail.
            Wheel(0.06f, 0.03f, 0.018f);
        }
        else if (s.NoseGearX > 0)
        {
            Wheel(s.NoseGearX, main, 0.026f);
        }
    }
}
