using System.Numerics;
using CrowdCruiser.Screens;
using CrowdCruiser.Ui;
using Engine;
using Engine.RaylibBackend;
using Game.Tests.Scenarios;
using static Game.Tests.Ui.LookBoard;

namespace Game.Tests.Screens;

/// <summary>
/// A reward paid from the middle of the 540 × 960 window, captured in flight: cyan gem glyphs fill
/// the way between the claim button's place and the gem counter.
/// </summary>
public sealed class InventoryEffectsLookWindowTests : IDisposable
{
    const float CLAIM_Y = 860f;

    readonly string folder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-gems-" + Guid.NewGuid().ToString("N"));

    public InventoryEffectsLookWindowTests() => World.Reset();

    public void Dispose()
    {
        World.Reset();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [WindowFact]
    public void A_burst_in_flight_shows_gems_between_the_claim_and_the_counter()
    {
        var capture = Path.Combine(folder, "gems.png");

        var code = RaylibHost.Run(BuildBoard, new RaylibHostOptions { Frames = 40, CapturePath = capture });

        Assert.Equal(0, code);
        var image = Raylib_cs.Raylib.LoadImage(capture);
        try
        {
            // Below the HUD's top rows and above the claim: only flying gems are cyan there.
            var cyan = 0;
            for (var y = (int)(200f * PIXELS_PER_UNIT); y < (int)(CLAIM_Y * PIXELS_PER_UNIT); y += 2)
            {
                for (var x = 0; x < image.Width; x += 2)
                {
                    cyan += Near(Raylib_cs.Raylib.GetImageColor(image, x, y), UiStyle.Cyan, 40) ? 1 : 0;
                }
            }
            Assert.True(cyan > 40, $"{cyan} cyan samples between the claim and the counter");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    static void BuildBoard()
    {
        World.CreateLoadedScene("GemsLook");
        Backdrop(grass: false);

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        HudLayout.Build(canvas);
        InventoryEffectsLayout.Build(canvas);
        canvas.AddComponent<ClaimedReward>();
    }

    /// <summary>On the first frame: a bonus reward's 75 gems leave from where its claim button stands.</summary>
    sealed class ClaimedReward : Component
    {
        bool paid;

        protected override void Update()
        {
            if (paid)
            {
                return;
            }
            paid = true;
            Transform.Find("BonusLevelGroup")!.GameObject.SetActive(false);
            var scale = GetComponent<Canvas>()!.ScaleFactor;
            InventoryEffectsManager.instance!.AddGems(new Vector3(Screen.Width / 2f, Screen.Height - CLAIM_Y * scale, 0f), 75);
        }
    }
}
