/*
 * Hands the runtime two builders, one for the item design scene and one for the list cell that
 * scene copies. When the scene is built, BuildScene loads the doll, item and cell templates by
 * name, so DollTemplate.Register must have run by then too. It lays out camera, doll and canvas
 * first, then wires the widgets and templates into GameDesign and GameDesignEditor. SLOTS keeps
 * the quick buttons and the default images on the same slot numbering.
 */
using static DollMakeover.Configs;
using static DollMakeover.UIBuild;

namespace DollMakeover;

/// <summary>
/// The authoring scene "GD": the doll on the right, the slot chooser and one quick-access button per slot along
/// the top, the item list on the left and the placement readout at the bottom.
/// </summary>
public static class DesignTemplates
{
    public const string SCENE_NAME = "GD";
    public const int SCENE_INDEX = 2;
    public const string PREVIEW = "Design/ItemWearablePreview";

    /// <summary>
    /// Two cells and the 12 gap between them take 2 * 170 + 12 = 352 of the list's 380 width, which
    /// leaves 28 for padding; a wider cell needs a wider list in BuildScene.
    /// </summary>
    public static readonly Vector2 CELL_SIZE = new(170f, 210f);
    /// <summary>The camera looks left of the doll so the doll stands clear of the item list.</summary>
    public static readonly Vector3 CAMERA_POSITION = new(-2.2f, 0.3f, -10f);
    public const string HINT = "Drag or arrows: move   Tab: item or sub-piece   W/S: scale   Q/E: turn   Enter: save";

    static readonly Color Backdrop = new(0.96f, 0.9f, 0.94f, 1f);
    static readonly Color PanelColor = new(1f, 1f, 1f, 0.85f);
    static readonly Color CellNormal = new(0.97f, 0.95f, 0.97f, 1f);
    static readonly Color CellSelected = new(1f, 0.72f, 0.84f, 1f);

    /// <summary>
    /// Must run before the scene is loaded: BuildScene asks for the cell by the PREVIEW name, and
    /// without a template under it GameDesign is left with no cell to copy.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        runtime.Resources.RegisterTemplate(PREVIEW, BuildPreview);
        runtime.Scenes.Register(SCENE_INDEX, SCENE_NAME, BuildScene);
    }

    /// <summary>
    /// Builds one list cell: background and button on the root, picture and name as children. Both
    /// children are handed to ItemWearablePreview by reference, so it needs no lookup by child
    /// name.
    /// </summary>
    static SceneObject BuildPreview()
    {
        var root = (RectTransform)SceneObject.CreateTemplate("ItemWearablePreview", rectTransform: true).Transform;
        root.SizeDelta = CELL_SIZE;
        // Takes the pointer for the button, so it fills the whole cell instead of keeping a
        // sprite's proportions.
        var bg = Picture(root, null, CellNormal, raycast: true);
        bg.PreserveAspect = false;
        var button = root.SceneObject.AddComponent<Button>();
        button.Tints.Normal = CellNormal;
        button.Tints.Selected = CellSelected;
        button.Tints.Pressed = Color.White;

        var imageRt = (RectTransform)SceneObject.CreateTemplate("Image", rectTransform: true).Transform;
        imageRt.SetParent(root, false);
        imageRt.AnchoredPosition = new Vector2(0f, 20f);
        var image = Picture(imageRt, null);

        var nameRt = (RectTransform)SceneObject.CreateTemplate("Name", rectTransform: true).Transform;
        nameRt.SetParent(root, false);
        // Measured from the cell's centre: -210 / 2 + 20 = -85, so the 36 high label spans -103 to
        // -67, just inside the bottom edge at -105.
        nameRt.AnchoredPosition = new Vector2(0f, -CELL_SIZE.Y / 2f + 20f);
        nameRt.SizeDelta = new Vector2(CELL_SIZE.X - 8f, 36f);
        var name = nameRt.SceneObject.AddComponent<Text>();
        name.FontSize = 22f;
        name.Alignment = TextAlign.Center;
        name.Wrap = false;
        name.Color = UISkin.Plum;
        name.RaycastTarget = false;

        var preview = root.SceneObject.AddComponent<ItemWearablePreview>();
        preview._image = image;
        preview._name = name;
        return root.SceneObject;
    }

    static void BuildScene(Scene scene)
    {
        var runtime = scene.Runtime;
        var res = runtime.Resources;
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = CAMERA_POSITION;
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = GameModule.CAMERA_SIZE;
        cam.BackgroundColor = Backdrop;

        // Stays null when the template is missing; the rest of the scene is still built and
        // GameDesign receives the null.
        DollController doll = null;
        var dollTemplate = res.LoadTemplate(DollTemplate.DOLL);
        if (dollTemplate != null)
        {
            doll = SceneObject.Instantiate(dollTemplate).GetComponent<DollController>();
            doll.CreateDollSkin(SceneBuild.Optional(runtime, "Sprites/Doll/Head_0"), SceneBuild.Optional(runtime, "Sprites/Doll/Body_0"));
        }
        else runtime.Log.Error("GD: no doll template; items cannot be tried on");

        var canvas = OverlayCanvas("Canvas", null, 0);
        var top = new Vector2(0f, 1f);

        // The slot chooser, top left.
        var ddRt = Rect("TypeSelectBox", canvas, top, top, new Vector2(24f, -24f), new Vector2(360f, 84f));
        Picture(ddRt, null, Color.White, raycast: true).PreserveAspect = false;
        var dd = ddRt.SceneObject.AddComponent<Dropdown>();
        var caption = Stretch("Caption", ddRt).SceneObject.AddComponent<Text>();
        caption.FontSize = 40f;
        caption.Alignment = TextAlign.Center;
        caption.Color = UISkin.Plum;
        caption.RaycastTarget = false;
        dd.CaptionText = caption;
        dd.ItemHeight = 64f;
        dd.ItemFontSize = 34f;
        // Room for 14 rows of 64, 896 in all. The 14 is written out and does not follow SLOTS.
        dd.MaxListHeight = 14 * 64f;
        dd.ItemTextColor = UISkin.Plum;

        // One quick-access button per slot, two rows of seven, top right.
        var quick = new Button[SLOTS];
        for (int i = 0; i < SLOTS; i++)
        {
            // Column i % 7, row i / 7: button 8 lands in column 1 of row 1, at x 408 + 94 = 502
            // and y -24 - 46 = -70. Steps of 94 and 46 leave 6 between buttons of 88 by 40.
            var pos = new Vector2(408f + (i % 7) * 94f, -24f - (i / 7) * 46f);
            var rt = Rect("Quick" + i, canvas, top, top, pos, new Vector2(88f, 40f));
            Picture(rt, null, Color.White, raycast: true).PreserveAspect = false;
            quick[i] = rt.SceneObject.AddComponent<Button>();
            var label = Stretch("Label", rt).SceneObject.AddComponent<Text>();
            label.FontSize = 15f;
            label.Alignment = TextAlign.Center;
            label.Wrap = false;
            label.Color = UISkin.PlumSoft;
            label.RaycastTarget = false;
            label.Content = ((WEARABLE_SLOT)i).ToString();
        }

        // The item list, left, two cells to a row.
        var viewRt = Rect("PreviewList", canvas, top, top, new Vector2(24f, -140f), new Vector2(380f, 1548f));
        Picture(viewRt, null, PanelColor, raycast: true).PreserveAspect = false;
        // Cuts off cells scrolled past the view's edge, which would otherwise draw over the slot
        // chooser and the readout.
        viewRt.SceneObject.AddComponent<RectMask>();
        var scroll = viewRt.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        var contentRt = Rect("Content", viewRt, top, top, Vector2.Zero, new Vector2(380f, 1548f));
        var grid = contentRt.SceneObject.AddComponent<GridLayout>();
        grid.Columns = 2;
        grid.CellSize = CELL_SIZE;
        grid.Spacing = new Vector2(12f, 12f);
        grid.Padding = new Padding(14f, 0f, 14f, 14f);
        scroll.Content = contentRt;

        // The placement readout, bottom.
        var bottom = new Vector2(0.5f, 0f);
        var panel = Rect("Readout", canvas, bottom, bottom, new Vector2(0f, 16f), new Vector2(1040f, 180f));
        Picture(panel, null, PanelColor).PreserveAspect = false;
        var readout = Rect("Text", panel, new Vector2(0f, 16f), new Vector2(1000f, 140f)).SceneObject.AddComponent<Text>();
        readout.FontSize = 32f;
        readout.Alignment = TextAlign.TopLeft;
        readout.Color = UISkin.Plum;
        readout.RaycastTarget = false;
        readout.Content = "Nothing worn in this slot";
        var hint = Rect("Hint", panel, new Vector2(0f, -66f), new Vector2(1000f, 36f)).SceneObject.AddComponent<Text>();
        hint.FontSize = 26f;
        hint.Alignment = TextAlign.Left;
        hint.Color = UISkin.PlumSoft;
        hint.RaycastTarget = false;
        hint.Content = HINT;

        // Built inactive: the controller's set-up runs once every reference below is in place.
        var tool = new SceneObject("GameDesign");
        tool.SetActive(false);
        var design = tool.AddComponent<GameDesign>();
        design._typeSelectBox = dd;
        design._previewContent = scroll;
        design._dollController = doll;
        design._prefItemPreview = res.LoadTemplate(PREVIEW)?.GetComponent<ItemWearablePreview>();
        design._prefItem = res.LoadTemplate(DollTemplate.ITEM)?.GetComponent<ItemWearable>();
        design._defaultImg = DefaultImages(runtime);
        var editor = tool.AddComponent<GameDesignEditor>();
        editor._design = design;
        editor._readout = readout;
        for (int i = 0; i < SLOTS; i++)
        {
            // A for loop shares one variable among its closures; without this copy each button
            // would pass SLOTS, the value left when the loop ends.
            int slot = i;
            quick[i].OnClick.Add(() => design.OnClickQuickAccess(slot));
        }
        tool.SetActive(true);
    }

    /// <summary>
    /// Slot values run from 0 to HAND, the same count as DollTemplate.SLOT_PARENTS, so a button's
    /// index also names a parent on the doll. A slot added after HAND would get neither a button
    /// nor a default image.
    /// </summary>
    const int SLOTS = (int)WEARABLE_SLOT.HAND + 1;

    /// <summary>A new item starts with the first look of the first item in its slot's folder, when there is one.</summary>
    static Sprite[] DefaultImages(Runtime runtime)
    {
        // Indexed by slot value. An entry stays null when the folder is empty or its first item
        // has no image; later items in the folder are not tried.
        var result = new Sprite[SLOTS];
        for (int i = 0; i < SLOTS; i++)
        {
            var items = runtime.Resources.LoadAll<ItemWearableSO>(GameDesign.FolderOf((WEARABLE_SLOT)i));
            if (items.Count > 0 && items[0].Image != null && items[0].Image.Count > 0) result[i] = items[0].Image[0];
        }
        return result;
    }
}
