/*
 * Holds the fixed numbers that place and stack the doll's art: the slot values, their drawing
 * orders and folders, and the body's anchor points. Slots answers questions about a slot through
 * switch tables, while L keeps the shared coordinates as static data. L.ToJson gathers those
 * anchors, the rectangles and the body, head and overlay orders into one JSON object, taking the
 * head position from DollArt. Orders in Slots and L share one scale, so a change to one has to be
 * checked against the other.
 */
using ContentBuilder.Core;

namespace ContentBuilder.Art;

/// <summary>Wearable slots, with the values the game stores.</summary>
public enum Slot
{
    /// <summary>
    /// The numbers are written out because they are stored: reordering names is harmless, but
    /// changing a number changes what saved values mean.
    /// </summary>
    CHEEK = 0, EYES = 1, EYE_BROW = 2, LIP = 3, HAIR = 4, BODY_UPPER = 5, BODY_LOWER = 6, LEG = 7, SHOE = 8,
    HEAD_FACE = 9, EARS = 10, NECK = 11, FACIAL = 12, HAND = 13, HAND_LOWER = 14, HAIR_BACK = 15, HAIR_TANGLE = 16
}

/// <summary>
/// Order names all the slots in the enum, so its fallback of 5 applies only to an undefined value
/// or a member added later. Discard gives 0 for slots it does not list.
/// </summary>
public static class Slots
{
    /// <summary>Base drawing order of a slot's sprites (the game's wearable layout table).</summary>
    public static int Order(Slot s) => s switch
    {
        Slot.CHEEK => 34,
        Slot.EYES => 36,
        Slot.EYE_BROW => 45,
        Slot.LIP => 35,
        Slot.HAIR => 40,
        Slot.BODY_UPPER => 20,
        Slot.BODY_LOWER => 16,
        Slot.LEG => 10,
        Slot.SHOE => 15,
        Slot.HEAD_FACE => 50,
        Slot.EARS => 45,
        Slot.NECK => 25,
        Slot.FACIAL => 35,
        Slot.HAND => 25,
        Slot.HAND_LOWER => 0,
        Slot.HAIR_BACK => 0,
        Slot.HAIR_TANGLE => 45,
        _ => 5,
    };

    /// <summary>Item folder: the slot name in lower case with its first letter upper-cased.</summary>
    public static string Folder(Slot s)
    {
        var n = s.ToString().ToLowerInvariant();
        return char.ToUpperInvariant(n[0]) + n[1..];
    }

    /// <summary>
    /// Leaves out HAND_LOWER, HAIR_BACK and HAIR_TANGLE. Hair styles fill HAIR_BACK as the second
    /// part of a HAIR design.
    /// </summary>
    public static readonly Slot[] Catalogued =
    {
        Slot.CHEEK, Slot.EYES, Slot.EYE_BROW, Slot.LIP, Slot.HAIR, Slot.BODY_UPPER, Slot.BODY_LOWER, Slot.LEG,
        Slot.SHOE, Slot.HEAD_FACE, Slot.EARS, Slot.NECK, Slot.FACIAL, Slot.HAND,
    };

    /// <summary>Leading items of a doll's list that the catalogue hides (her own looks).</summary>
    public static int Discard(Slot s) => s switch
    {
        Slot.EYES => 1,
        Slot.LIP => 2,
        Slot.HAIR => 1,
        Slot.BODY_UPPER => 1,
        Slot.BODY_LOWER => 1,
        Slot.SHOE => 1,
        _ => 0,
    };
}

/// <summary>
/// The one body layout every doll shares, in doll-local world units (100 px each, y up, origin at the
/// middle of the full-length doll). Items, overlays and step check points are placed from these points.
/// </summary>
public static class L
{
    /// <summary>
    /// On the scale of Slots.Order, the body at 5 lies over HAIR_BACK at 0 and under LEG at 10. The
    /// head at 30 lies over the clothes, which end at 25, and under CHEEK at 34. ToJson casts both
    /// to int, so a fraction would be lost.
    /// </summary>
    public const float BodyOrder = 5, HeadOrder = 30;

    public static readonly (float x, float y) HeadCentre = (0, 4.75f);
    /// <summary>
    /// Equals the centre of the Face rectangle, as (2.45 + 6.25) / 2 is 4.35; move the two
    /// together.
    /// </summary>
    public static readonly (float x, float y) FaceCentre = (0, 4.35f);
    public static readonly (float x, float y) Forehead = (0, 6.15f);
    public static readonly (float x, float y) Nose = (0, 3.62f);
    /// <summary>
    /// Left and right points mirror each other about x 0, with L on the negative side.
    /// </summary>
    public static readonly (float x, float y) CheekL = (-1.42f, 3.52f), CheekR = (1.42f, 3.52f);
    public static readonly (float x, float y) Chin = (0, 2.62f);
    public static readonly (float x, float y) EyeL = (-0.9f, 4.28f), EyeR = (0.9f, 4.28f);
    public static readonly (float x, float y) BrowL = (-0.92f, 5.3f), BrowR = (0.92f, 5.3f);
    public static readonly (float x, float y) Lips = (0, 3.0f);
    public static readonly (float x, float y) EarL = (-2.12f, 4.2f), EarR = (2.12f, 4.2f);
    public static readonly (float x, float y) Neck = (0, 2.25f);
    public static readonly (float x, float y) Chest = (0, 1.15f);
    public static readonly (float x, float y) HandL = (-1.68f, -1.4f), HandR = (1.68f, -1.4f);
    public static readonly (float x, float y) Hips = (0, -0.8f);
    public static readonly (float x, float y) KneeL = (-0.42f, -4.1f), KneeR = (0.42f, -4.1f);
    public static readonly (float x, float y) FootL = (-0.43f, -7.22f), FootR = (0.43f, -7.22f);
    public static readonly (float x, float y) HeadTop = (0, 7.15f);
    /// <summary>Face rectangle: the overlays (dirt, facial hair, gel) are exactly this size, centred on it.</summary>
    public static readonly Box Face = new(-2.0f, 2.45f, 2.0f, 6.25f);
    /// <summary>Full doll bounds without hair.</summary>
    public static readonly Box Doll = new(-2.4f, -7.65f, 2.4f, 7.3f);

    // body construction
    public static readonly (float x, float y)[] ArmR = { (1.0f, 1.66f), (1.36f, 0.1f), (1.6f, -1.05f) };
    /// <summary>
    /// One radius for each ArmR point, matched by index, so both arrays must keep the same length.
    /// </summary>
    public static readonly float[] ArmRad = { 0.26f, 0.2f, 0.155f };
    public static readonly (float x, float y)[] LegR = { (0.5f, -0.85f), (0.47f, -2.3f), (0.43f, -4.1f), (0.43f, -5.1f), (0.42f, -6.9f) };
    /// <summary>
    /// Pairs with LegR by index. The radius grows from 0.3 at the knee to 0.33 at y -5.1 before
    /// narrowing again, which shapes the calf.
    /// </summary>
    public static readonly float[] LegRad = { 0.5f, 0.42f, 0.3f, 0.33f, 0.21f };

    public static JObj ToJson()
    {
        // Points get upper-case X and Y keys, while the rectangles below use lower-case x and y,
        // so a reader cannot treat them alike.
        static JObj P((float x, float y) p) => new JObj().Add("X", p.x).Add("Y", p.y);
        static JObj V3(float x, float y) => new JObj().Add("X", x).Add("Y", y).Add("Z", 0f);
        // Anchors are listed by hand, so a new point in L is not exported until it is added here.
        // The arm and leg arrays are left out.
        var anchors = new JObj()
            .Add("faceCentre", P(FaceCentre)).Add("forehead", P(Forehead)).Add("nose", P(Nose))
            .Add("cheekL", P(CheekL)).Add("cheekR", P(CheekR)).Add("chin", P(Chin))
            .Add("eyeL", P(EyeL)).Add("eyeR", P(EyeR)).Add("browL", P(BrowL)).Add("browR", P(BrowR))
            .Add("lips", P(Lips)).Add("earL", P(EarL)).Add("earR", P(EarR)).Add("neck", P(Neck)).Add("chest", P(Chest))
            .Add("handL", P(HandL)).Add("handR", P(HandR)).Add("hips", P(Hips))
            .Add("kneeL", P(KneeL)).Add("kneeR", P(KneeR)).Add("footL", P(FootL)).Add("footR", P(FootR))
            .Add("headTop", P(HeadTop)).Add("headCentre", P(HeadCentre));
        // Rectangles are written as their lowest corner plus size: the face becomes x -2, y 2.45,
        // width 4, height 3.8. The overlay order of 37 puts overlays just above EYES at 36 and
        // below HAIR at 40, so it must be revisited if those orders move.
        return new JObj()
            .Add("unitsNote", "doll-local world units, 100 px each, y up; origin at the doll object; L = screen left")
            .Add("anchors", anchors)
            .Add("faceRect", new JObj().Add("x", Face.X0).Add("y", Face.Y0).Add("width", Face.W).Add("height", Face.H))
            .Add("dollRect", new JObj().Add("x", Doll.X0).Add("y", Doll.Y0).Add("width", Doll.W).Add("height", Doll.H))
            .Add("slotParentPosition", V3(0, 0))
            .Add("bodyPosition", V3(0, 0))
            .Add("headPosition", V3(DollArt.HeadBox.Cx, DollArt.HeadBox.Cy))
            .Add("bodyOrder", (int)BodyOrder)
            .Add("headOrder", (int)HeadOrder)
            .Add("overlayPosition", V3(Face.Cx, Face.Cy))
            .Add("overlayOrder", 37);
    }
}
