using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.Rendering;

/// <summary>
/// Something the host draws in the world (sprites, tile layers, lines, world texts). While enabled on an active
/// object it is listed in its engine's <see cref="DrawList"/> under its sorting layer and order; it leaves the list
/// when disabled, deactivated or destroyed. The host draws the list as it stands instead of searching the objects.
/// </summary>
public abstract class Renderer : Component
{
    private int _sortingLayer;
    private int _sortingOrder;

    /// <summary>Where this renderer sits in its engine's draw list; readonly, so that an object copy gets its own.</summary>
    internal readonly DrawListEntry Entry;

    protected Renderer(int sortingLayer)
    {
        _sortingLayer = sortingLayer;
        Entry = new DrawListEntry(this);
    }

    /// <summary>Sorting layer: a lower layer is drawn first. See <see cref="SortingLayers"/>.</summary>
    public int SortingLayer
    {
        get => _sortingLayer;
        set
        {
            if (_sortingLayer == value) return;
            _sortingLayer = value;
            Entry.List?.Move(this);
        }
    }

    /// <summary>Order within the sorting layer: lower first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            Entry.List?.Move(this);
        }
    }

    protected internal sealed override void OnEnable() => Engine.GetOrAddSystem<DrawList>().Add(this);
    protected internal sealed override void OnDisable() => Entry.List?.Remove(this);
}
