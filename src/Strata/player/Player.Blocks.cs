using Strata.Chunks;
using Strata.Inventory;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Players;

// Block targeting, breaking and placing: the held tool, the block stage at the end of the input
// stage, and the aim ray that places the two markers for the next frame's block stage.
public sealed partial class Player
{
    /// <summary>Marker on the aimed voxel; its object is active exactly while a voxel is aimed at.</summary>
    public Transform? highlightBlock;
    /// <summary>Step length and length of the aim ray.</summary>
    public float checkIncrement = 0.1f, reach = 8f;
    /// <summary>Seconds the break button must be held on the aimed voxel.</summary>
    public float timeToBreakTheBlock = 3f;
    /// <summary>Divisor of every break time: 3 with the green amulet, else 1.</summary>
    public int green_amulet = 1;
    public bool isPickaxe, isAxe;
    public AudioSource? audioSource;
    /// <summary>[0] block broken, [1] block placed / furnace or crafting table opened, [2] chest opened; [3] furnace and [4] crafting table opened, when given.</summary>
    public List<AudioClip> audioClips = new();
    /// <summary>Break progress as the fill of a ring around the crosshair.</summary>
    public Image? spinWheel;

    const int BreakClip = 0, PlaceClip = 1, ChestClip = 2;
    static bool IsTool(int id) => ItemTable.IsTool(id);

    /// <summary>Shows the selected tool's model, sets the tool flags and the break time before the target is known.</summary>
    void VerifyTool()
    {
        int held = SelectedItemId();
        float g = green_amulet;
        isAxe = ItemTable.IsAxe(held);
        isPickaxe = ItemTable.IsPickaxe(held);
        timeToBreakTheBlock = ToolRules.HeldBreakTime(held) / g;
        int shown = ToolRules.ModelOf(held);
        for (int model = 0; model < tools.Count; model++)
            tools[model].SetActive(model == shown);
    }

    void BlockStage()
    {
        if (highlightBlock == null || !highlightBlock.SceneObject.ActiveSelf) return;
        var target = highlightBlock.Position;

        if (DestroyBlocksUI.blockUpOrDown[0])
        {
            DestroyBlocksUI.clickedTime += Time.DeltaTime;
            SetSwingSpeed(1f / timeToBreakTheBlock);
            int t = LoadedChunkAt(target)?.GetVoxelFromGlobalVector3(target).id ?? 0;
            if (ToolRules.ResistsTools(t) && (isPickaxe || isAxe))
            {
                timeToBreakTheBlock = ToolRules.BreakTime(SelectedItemId(), t) / green_amulet;
                SetSwingSpeed(1f / timeToBreakTheBlock);
            }
            if (spinWheel != null) spinWheel.FillAmount = DestroyBlocksUI.clickedTime / timeToBreakTheBlock;
            if (DestroyBlocksUI.clickedTime >= timeToBreakTheBlock) BreakBlock(target, t);
        }
        else
        {
            DestroyBlocksUI.clickedTime = 0;
            if (spinWheel != null) spinWheel.FillAmount = 0;
        }

        if (!DestroyBlocksUI.blockUpOrDown[1]) return;
        int selected = SelectedItemId();
        // The button checked the slot selected when it was pressed; a request that waited for a
        // target may meet a tool selected since, which must never become a block: it is dropped.
        if (selected >= 0 && !DestroyBlocksUI.IsNeverPlaceable(selected)) PlaceSelected();
        else if (selected < 0) UseBlock(target);
        DestroyBlocksUI.blockUpOrDown[1] = false;
    }

    void SetSwingSpeed(float speed)
    {
        foreach (var a in anim) a[ToolAnimationState].Speed = speed;
    }

    void BreakBlock(Vec3 target, int t)
    {
        // The chunk can have been dropped since the aim ray saw it; the progress waits for it.
        if (LoadedChunkAt(target) is not { } chunk) return;
        Play(BreakClip);
        WearSelectedTool();
        if (ItemTable.Of(t).Opens == ItemWindow.Furnace) ReturnFurnaceContents();
        DropExtra(t, GameRandom.Shared.Range(0, 5));
        PutBrokenBlockAway(chunk.EditVoxel(target, 0));
        DestroyBlocksUI.clickedTime = 0;
    }

    /// <summary>Some blocks now and then give an extra item; <paramref name="roll"/> is drawn on every break.</summary>
    void DropExtra(int t, int roll)
    {
        var drop = ToolRules.ExtraDrop(t, roll);
        if (drop.id != 0) PutInFirstEmptySlot(drop.id, GameRandom.Shared.Range(1, drop.maxAmount));
    }

    /// <summary>Places one item of the selected stack in the free cell before the aimed voxel.</summary>
    void PlaceSelected()
    {
        if (placeBlock == null) return;
        var cell = placeBlock.Position;
        int id = SelectedItemId();
        // An id without a block-table entry (a "/give" can make one) never enters the world, and
        // the marker can sit outside it, or in a chunk not there, after a ray from the world's edge.
        if (id >= world.blocktypes.Length || LoadedChunkAt(cell) is not { } chunk) return;
        Play(PlaceClip);
        chunk.EditVoxel(cell, (byte)id);
        TakeOneFromSelected();
    }

    /// <summary>With an empty hand: a chest, furnace or crafting table opens its window.</summary>
    void UseBlock(Vec3 target)
    {
        int v = LoadedChunkAt(target)?.GetVoxelID(target) ?? 0;
        var (window, clip) = ItemTable.Of(v).Opens switch
        {
            ItemWindow.Chest => (chests.Length > 0 ? chests[0] : null, ChestClip),
            // The furnace and the crafting table open with the placing sound.
            ItemWindow.Furnace => (furnace, PlaceClip),
            ItemWindow.CraftingTable => (CraftingTableWindow, PlaceClip),
            _ => (null, -1),
        };
        if (clip < 0) return;
        windowMode.inUI = true;
        Play(clip);
        window?.SetActive(true);
    }

    void Play(int clip)
    {
        if (audioSource != null && clip < audioClips.Count) audioSource.PlayOneShot(audioClips[clip]);
    }

    /// <summary>
    /// The aim ray: samples from the camera every <see cref="checkIncrement"/> up to
    /// <see cref="reach"/>; the first solid sample is the aimed voxel and the free cell sampled
    /// just before it the placement cell. A sample outside the world or in a chunk that is not
    /// there never hits, though the world answers solid beyond its edges to keep the body in.
    /// </summary>
    void placeCursorBlocks()
    {
        if (highlightBlock == null || placeBlock == null) return;
        Vec3 origin = cam.Position, forward = cam.Forward;
        float d = checkIncrement;
        var last = Vec3.zero;
        while (d < reach)
        {
            var q = origin + forward * d;
            var cell = new Vec3(MathF.Floor(q.x), MathF.Floor(q.y), MathF.Floor(q.z));
            if (LoadedChunkAt(q) != null && world.CheckForVoxel(q))
            {
                highlightBlock.Position = cell;
                placeBlock.Position = last;
                highlightBlock.SceneObject.SetActive(true);
                placeBlock.SceneObject.SetActive(true);
                return;
            }
            last = cell;
            d += checkIncrement;
        }
        highlightBlock.SceneObject.SetActive(false);
        placeBlock.SceneObject.SetActive(false);
    }

    /// <summary>The chunk holding a position inside the world, when its voxels are loaded; null otherwise.</summary>
    Chunk? LoadedChunkAt(Vec3 pos) =>
        World.IsVoxelInWorld(pos) && world.GetChunkFromVector3(pos) is { chunkData: not null, chunkObject: not null } chunk ? chunk : null;
}
