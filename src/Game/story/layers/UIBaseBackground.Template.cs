/*
 * Registers the builders for the story background and its snow, rain and dust effects, so that
 * each can be loaded by its path. The background's builder wires the picture widget into
 * UIBaseBackground and pairs certain pictures with particle templates. Pair loads those templates
 * while the background is being built, so RegisterTemplate has to run before anything loads the
 * background. Particle gives the three effects their shared emitter settings.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIBaseBackground
{
    public const int kPANEL_DEPTH = 200;

    public const string kPREFAB_PARTICLE_SNOW = "Prefabs/Story/Particle/Snow";
    public const string kPREFAB_PARTICLE_RAIN = "Prefabs/Story/Particle/Rain";
    public const string kPREFAB_PARTICLE_DUST = "Prefabs/Story/Particle/Dust";

    internal static void RegisterTemplate()
    {
        Resources.RegisterTemplate(kPREFAB_PARTICLE_SNOW, () => Particle("Snow", e =>
        {
            e.SpriteName = "snow";
            e.Transform.LocalPosition = new Vector3(0, 820, 0);
            e.SpawnArea = new Vector2(860, 40);
            // With a rate of 28 and lifetimes of 15 to 20, about 28 x 17.5 = 490 flakes live at
            // once, just under the cap of 500 set in Particle; a higher rate or longer life would
            // run into it.
            e.Angle = 180; e.Spread = 40; e.Speed = new Vector2(40, 90); e.Gravity = new Vector2(6, -6);
            e.Lifetime = new Vector2(15, 20); e.Rate = 28; e.Prewarm = 20;
            e.StartSize = 18; e.EndSize = 10; e.SpinSpeed = 40;
            e.StartColor = Color.White.WithAlpha(0.95f); e.EndColor = Color.White.WithAlpha(0.35f);
        }));
        Resources.RegisterTemplate(kPREFAB_PARTICLE_RAIN, () => Particle("Rain", e =>
        {
            e.SpriteName = "rain";
            e.Transform.LocalPosition = new Vector3(0, 840, 0);
            e.SpawnArea = new Vector2(800, 60);
            e.Angle = 180; e.Spread = 0; e.Speed = new Vector2(1000, 1300); e.Gravity = Vector2.Zero;
            // The prewarm outlasts the longest life of 1.7, so the rain is already falling when it
            // appears. About 280 x 1.55 = 434 drops live at once.
            e.Lifetime = new Vector2(1.4f, 1.7f); e.Rate = 280; e.Prewarm = 2;
            e.StartSize = 5; e.EndSize = 5; e.Aspect = 9;
            e.StartColor = Palette.Mist.WithAlpha(0.8f); e.EndColor = Palette.Mist.WithAlpha(0.5f);
        }));
        Resources.RegisterTemplate(kPREFAB_PARTICLE_DUST, () => Particle("Dust", e =>
        {
            e.SpriteName = "dust";
            // Dust spawns over an area about as large as the picture and drifts every way, while
            // snow and rain start in a thin strip above.
            e.SpawnArea = new Vector2(720, 1400);
            e.Angle = 0; e.Spread = 360; e.Speed = new Vector2(4, 18); e.Gravity = new Vector2(0, 2);
            e.Lifetime = new Vector2(6, 10); e.Rate = 40; e.Prewarm = 10;
            e.StartSize = 16; e.EndSize = 8;
            e.StartColor = Palette.Paper; e.EndColor = Palette.Amber.WithAlpha(0.1f);
        }));

        Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_BACKGROUND, () =>
        {
            var root = new SceneObject("UIBackground");
            root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
            // The stage moves with the scene camera; the interface does not.
            root.AddComponent<SceneCameraSpace>();
            var layer = root.AddComponent<UIBaseBackground>();
            // The size only serves until the first picture loads, as UpdateTexture then takes the
            // texture's own. The centred pivot makes zooms and turns work about the middle.
            layer.m_Texture = UIWidgets.Child<TextureWidget>(root, "Picture", t => { t.Width = 720; t.Height = 1560; t.Pivot = new Vector2(0.5f, 0.5f); });
            // The names must match the texture names exactly, because UpdateParticle compares
            // them. They are also the pool keys, so two pictures sharing the dust template still
            // get separate pools.
            layer.m_Particles =
            [
                Pair("Mere_Night", kPREFAB_PARTICLE_SNOW),
                Pair("Mill", kPREFAB_PARTICLE_RAIN),
                Pair("Archive", kPREFAB_PARTICLE_DUST),
                Pair("Bakery", kPREFAB_PARTICLE_DUST),
            ];
            // Drawn for the 1280-high screen; raised to fill a tilt.
            layer.m_ListOfStretchTexture = ["Shop_Inside"];
            return root;
        });
    }

    private static VNBackgroundParticleData Pair(string image, string template) =>
        new() { IMAGE_NAME = image, m_Particle = Resources.LoadTemplate(template) };

    private static Atlas? ParticleAtlas()
    {
        // Bundles are the default source; the loose files below are read only in ResourcesFolder
        // mode.
        if (VNTools.ResourcePath != VNTools.kRESOURCE_PATH.ResourcesFolder)
            return ResourceManager.Instance.LoadBundleAtlas(kBUNDLE.BG, "Atlas/Particle", ".asset");
        var png = Resources.FindFile("Atlas/Particle", ".png");
        var table = Resources.FindFile("Atlas/Particle", ".asset");
        // Gives no atlas unless both the image and its table are found.
        return png == null || table == null ? null : Atlas.Load("Particle", File.ReadAllBytes(png), File.ReadAllText(table));
    }

    private static SceneObject Particle(string name, Action<ParticleEmitter> setup)
    {
        var root = new SceneObject(name);
        root.AddComponent<VNParticleObject>();
        var emitter = UIWidgets.Child<ParticleEmitter>(root, "Emitter", e =>
        {
            e.Atlas = ParticleAtlas();
            e.Loop = true;
            e.Duration = 1;
            e.MaxParticles = 500;
            e.Depth = 5;
        });
        // Runs after the shared defaults, so an effect may override any of them.
        setup(emitter);
        return root;
    }
}
