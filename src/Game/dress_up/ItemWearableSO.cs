using System.Text.Json;
using System.Text.Json.Serialization;
using static DollMakeover.Configs;

namespace DollMakeover;

/// <summary>
/// One wearable item. Its asset name (the file name, e.g. "Body_upper_101") is its identity everywhere: the
/// unlock key, the name of its object on the doll, the favourite event. <see cref="Name"/> is the display name.
/// </summary>
public sealed class ItemWearableSO : Asset
{
    public string _name = "";
    /// <summary>One sprite per colour variant; sprite 0 is the item's own first look.</summary>
    public List<Sprite> _image = new();
    public WEARABLE_SLOT _type;
    [JsonConverter(typeof(Vector3Json))] public Vector3 _position;
    [JsonConverter(typeof(Vector3Json))] public Vector3 _scale = Vector3.One;
    /// <summary>Euler angles in degrees.</summary>
    [JsonConverter(typeof(Vector3Json))] public Vector3 _angle;
    public LOCK_TYPE _lockType;
    public List<SubPiece> _subPieces;
    /// <summary>Swatch colours of the colour variants; entries 0 to 2 colour the catalogue's swatches.</summary>
    public Color[] _colorPalette = Array.Empty<Color>();
    public bool _isSkirt;
    public int _layeOffset;
    public Sprite _previewImg;

    /// <summary>The asset name: the item's identity (unlock key, object name, events).</summary>
    public string AssetName => base.Name;

    /// <summary>The display name; catalogue cells are named after it.</summary>
    public new string Name => _name;
    public List<Sprite> Image => _image;
    public WEARABLE_SLOT Type => _type;
    public Vector3 Position => _position;
    public Vector3 Scale => _scale;
    public Vector3 Angle => _angle;
    public LOCK_TYPE LockType => _lockType;
    public List<SubPiece> SubPieces => _subPieces;
    public Color[] ColorPalette => _colorPalette;
    public int LayerOffset => _layeOffset;

    /// <summary>A dress: an upper-body item that also covers the lower body. The flag means nothing on other slots.</summary>
    public bool IsSkirt => _type == WEARABLE_SLOT.BODY_UPPER && _isSkirt;

    /// <summary>The catalogue thumbnail: the authored preview, or the first look.</summary>
    public Sprite PreviewImg => _previewImg ?? (_image != null && _image.Count > 0 ? _image[0] : null);

    /// <summary>Fills a new asset from the design tool's record; the sprite list is shared, not copied.</summary>
    public void SetData(ItemWearableData data)
    {
        if (data == null) return;
        _name = data.Name;
        _image = data.Image;
        _type = data.Type;
        _position = data.Position;
        _scale = data.Scale;
    }

    /// <summary>Live-edit write-back of the item's placement.</summary>
    public void UpdateSize(Vector3 position, Vector3 scale, Vector3 rotation)
    {
        _position = position;
        _scale = scale;
        _angle = rotation;
    }

    /// <summary>Live-edit write-back of one sub-piece's placement.</summary>
    public void UpdateSubPiecesSize(Vector3 position, Vector3 scale, int index)
    {
        if (_subPieces == null || index < 0 || index >= _subPieces.Count) return;
        _subPieces[index].Position = position;
        _subPieces[index].Scale = scale;
    }

    /// <summary>
    /// Called after the item's values were edited while the game runs. In the design scene the doll is redrawn at
    /// once, and the display name is kept equal to the asset name (an item renamed on disk shows its new name).
    /// </summary>
    public void NotifyEdited(Runtime runtime)
    {
        if (runtime?.Scenes.ActiveScene?.Name != DesignTemplates.SCENE_NAME) return;
        GameDesign.InstanceIfAny?.OnChangeSelectedData();
        if (AssetName != null) _name = AssetName;
    }

    public override string ToString() => AssetName ?? _name;
}

/// <summary>A further sprite of an item drawn at another slot's depth (a back part of a hair style, a lower hand).</summary>
[Serializable]
public sealed class SubPiece
{
    /// <summary>The piece's sprite per colour variant; may be shorter than the item's list.</summary>
    public List<Sprite> Image = new();
    public WEARABLE_SLOT Type;
    /// <summary>Position relative to the item.</summary>
    [JsonConverter(typeof(Vector3Json))] public Vector3 Position;
    /// <summary>Kept by the live-edit write-back; the piece always draws at scale 1 relative to the item.</summary>
    [JsonConverter(typeof(Vector3Json))] public Vector3 Scale = Vector3.One;
}

/// <summary>What the design tool fills a new item asset from.</summary>
[Serializable]
public sealed class ItemWearableData
{
    public string Name = "";
    public List<Sprite> Image = new();
    public WEARABLE_SLOT Type;
    [JsonConverter(typeof(Vector3Json))] public Vector3 Position;
    [JsonConverter(typeof(Vector3Json))] public Vector3 Scale = Vector3.One;
}

/// <summary>Reads a vector authored as [x, y, z] (a missing z is 0) or as {"X":..,"Y":..,"Z":..}; writes [x, y, z].</summary>
public sealed class Vector3Json : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            Span<float> v = stackalloc float[3];
            int n = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.Number) throw new JsonException("a vector holds numbers only");
                float f = reader.GetSingle();
                if (n < 3) v[n] = f;
                n++;
            }
            if (n < 2 || n > 3) throw new JsonException($"a vector has 2 or 3 numbers, not {n}");
            return new Vector3(v[0], v[1], n > 2 ? v[2] : 0f);
        }
        if (reader.TokenType == JsonTokenType.StartObject)
        {
            var r = Vector3.Zero;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString();
                reader.Read();
                float f = reader.GetSingle();
                if (string.Equals(name, "X", StringComparison.OrdinalIgnoreCase)) r.X = f;
                else if (string.Equals(name, "Y", StringComparison.OrdinalIgnoreCase)) r.Y = f;
                else if (string.Equals(name, "Z", StringComparison.OrdinalIgnoreCase)) r.Z = f;
            }
            return r;
        }
        throw new JsonException($"a vector is [x, y, z], not {reader.TokenType}");
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}
