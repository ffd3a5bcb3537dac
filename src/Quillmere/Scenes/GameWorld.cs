/*
 * Assembles sprites, colliders and components into scene objects, taking sizes and places from
 * CourseLayout and draw order from SortingOrders. The game scene calls all the public methods,
 * while the title screen reuses only the camera, sky, scenery and ground. No state is kept here:
 * callers get back the objects they must wire further. Order matters for ScrollWith, which looks
 * up strips that already exist and so has to follow AddScenery and AddGround, and which needs the
 * pace created after AddCourse. Solid bodies keep their colliders on unscaled objects and their
 * pictures on scaled children, so collider sizes and child offsets stay in world units.
 */
using System.Numerics;
using Quillmere.Art;
using Quillmere.Engine;
using Quillmere.Game.Course;
using Quillmere.Game.Player;

namespace Quillmere.Scenes;

/// <summary>Builds the game scene's world: camera, sky, ground, player and the pipe course.</summary>
public static class GameWorld
{
    /// <summary>The orthographic game camera, tagged as the main camera.</summary>
    public static Camera AddCamera()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = CourseLayout.CameraPosition;
        var camera = cameraObject.AddComponent(new Camera
        {
            Orthographic = true,
            OrthographicSize = CourseLayout.OrthographicSize,
            BackgroundColor = Palette.SkyBottom.ToColor(),
        });
        cameraObject.AddComponent<CameraFollow>();
        cameraObject.AddComponent<CrashShake>();
        return camera;
    }

    /// <summary>The sky behind the course; the face camera's picture may take its place.</summary>
    public static SceneObject AddSky(GameAssets assets)
    {
        var sky = new SceneObject("Sky");
        // X and Y come from the camera, so the sky is centred on the view; Z 5 puts it behind the
        // clouds at 4, the skyline at 3 and the course at 0.
        sky.Transform.Position = CourseLayout.CameraPosition with { Z = 5f };
        // OrthographicSize is half the view's height, hence the doubling.
        sky.Transform.LocalScale = new Vector3(CourseLayout.WorldWidth, 2f * CourseLayout.OrthographicSize, 1f);
        sky.AddComponent(new SpriteRenderer { Texture = assets.Sky, SortingOrder = SortingOrders.Backdrop });
        return sky;
    }

    /// <summary>The far scenery in parallax: a skyline and clouds that scroll slower than the course, for depth.</summary>
    public static void AddScenery(GameAssets assets)
    {
        // The strip sits at height 0, so each cloud's local Y below is also its world height.
        var clouds = Strip("Clouds", new Vector3(CourseLayout.CameraPosition.X, 0f, 4f), 6, 13f, CourseLayout.CloudSpeed, drift: 0.25f);
        for (var i = 0; i < clouds.SceneObject.Children.Count; i++)
        {
            var cloud = clouds.SceneObject.Children[i];
            // Heights and sizes vary from cloud to cloud, always above the skyline.
            var size = 2.6f + 1.2f * ((i * 5) % 3);
            // The remainders give a fixed, repeatable scatter: for i = 0 to 5 the sizes run 2.6,
            // 5, 3.8, 2.6, 5, 3.8 and the heights about 6.2, 7.8, 7.27, 6.73, 6.2, 7.8. X stays 0
            // here, as the spacing of 13 goes to the strip as its tileWidth.
            cloud.Transform.LocalPosition = new Vector3(0f, 6.2f + 1.6f * ((i * 7) % 4) / 3f, 0f);
            // The width is about 2.29 times the height, so the largest cloud is some 11.4 wide and
            // still fits its 13-wide tile.
            cloud.Transform.LocalScale = new Vector3(size * 256f / 112f, size, 1f);
            cloud.AddComponent(new SpriteRenderer { Texture = assets.Cloud, SortingOrder = SortingOrders.Clouds });
        }
        // Positions are centres, so half the height is added to stand the skyline on SkylineFoot.
        // One tile more than fills the width keeps the view covered while the row is shifted by up
        // to a tile: a width of 20 with tiles of 6 gives 4 + 1 = 5 tiles, 30 wide.
        var skyline = Strip("Skyline", new Vector3(CourseLayout.CameraPosition.X, CourseLayout.SkylineFoot + CourseLayout.SkylineHeight / 2f, 3f),
            (int)MathF.Ceiling(CourseLayout.WorldWidth / CourseLayout.SkylineTileWidth) + 1, CourseLayout.SkylineTileWidth, CourseLayout.SkylineSpeed);
        foreach (var tile in skyline.SceneObject.Children)
        {
            tile.Transform.LocalScale = new Vector3(CourseLayout.SkylineTileWidth, CourseLayout.SkylineHeight, 1f);
            tile.AddComponent(new SpriteRenderer { Texture = assets.Skyline, SortingOrder = SortingOrders.Skyline });
        }
    }

    /// <summary>The ground strip, tagged "Ground", with its hit sound; its tiles scroll with the course.</summary>
    public static SceneObject AddGround(GameAssets assets)
    {
        var ground = new SceneObject("Ground") { Tag = "Ground" };
        // Half the thickness is taken off so that the collider's upper edge lies exactly at
        // GroundTop.
        ground.Transform.Position = new Vector3(CourseLayout.CameraPosition.X, CourseLayout.GroundTop - CourseLayout.GroundThickness / 2f, 0f);
        // The collider belongs to the ground object and not to the tiles, so the surface stays
        // whole and in place while the tiles scroll.
        ground.AddComponent(new BoxCollider2D { Size = new Vector2(CourseLayout.WorldWidth, CourseLayout.GroundThickness) });
        ground.AddComponent(new AudioSource { Clip = assets.Hit });
        var tiles = (int)MathF.Ceiling(CourseLayout.WorldWidth / CourseLayout.GroundTileWidth) + 1;
        // Being a child of the ground, the strip takes a zero local position, which centres its
        // tiles on the collider.
        var strip = Strip("Strip", Vector3.Zero, tiles, CourseLayout.GroundTileWidth, 1f, parent: ground);
        foreach (var tile in strip.SceneObject.Children)
        {
            tile.Transform.LocalScale = new Vector3(CourseLayout.GroundTileWidth, CourseLayout.GroundThickness, 1f);
            tile.AddComponent(new SpriteRenderer { Texture = assets.Ground, SortingOrder = SortingOrders.Ground });
        }
        return ground;
    }

    /// <summary>The ceiling over the course: an untagged body the player bumps against, neither ground nor pipe, so it does not end the flight.</summary>
    public static SceneObject AddCeiling()
    {
        const float thickness = 2f;
        var ceiling = new SceneObject("Ceiling");
        // The centre is raised by half the thickness, so the underside is at CeilingBottom and a
        // thicker ceiling would grow upwards only.
        ceiling.Transform.Position = new Vector3(CourseLayout.CameraPosition.X, CourseLayout.CeilingBottom + thickness / 2f, 0f);
        ceiling.AddComponent(new BoxCollider2D { Size = new Vector2(CourseLayout.WorldWidth, thickness) });
        return ceiling;
    }

    /// <summary>Lets the scrolling scenery follow <paramref name="player"/>'s flight at the course's <paramref name="pace"/>.</summary>
    public static void ScrollWith(PlayerController player, CoursePace pace)
    {
        // Only strips present at this moment are reached; one added later would have neither
        // player nor pace.
        foreach (var strip in SceneObject.FindObjectsOfType<ScrollingStrip>()) (strip.player, strip.pace) = (player, pace);
    }

    /// <summary>
    /// Makes a holder with numbered, empty child tiles and puts the ScrollingStrip on the holder
    /// once the tiles exist. Callers then give each child its scale and sprite. Without a parent,
    /// the local position is the world position.
    /// </summary>
    private static ScrollingStrip Strip(string name, Vector3 position, int tiles, float tileWidth, float speed, float drift = 0f, SceneObject? parent = null)
    {
        var strip = new SceneObject(name, parent);
        strip.Transform.LocalPosition = position;
        for (var i = 0; i < tiles; i++) _ = new SceneObject($"{name}{i}", strip);
        return strip.AddComponent(new ScrollingStrip { tileWidth = tileWidth, speedFactor = speed, drift = drift });
    }

    /// <summary>The player, tagged "Player", held in place until the first jump frees it.</summary>
    public static PlayerController AddPlayer(GameAssets assets)
    {
        var player = new SceneObject("Player") { Tag = "Player" };
        player.Transform.Position = CourseLayout.PlayerStart;
        player.AddComponent(new RigidBody2D { Constraints = RigidBodyConstraints2D.FreezeAll });
        // The radius is set on the unscaled root; the sprite's scale below belongs to a child and
        // does not change it.
        player.AddComponent(new CircleCollider2D { Radius = CourseLayout.PlayerRadius });
        player.AddComponent(new AudioSource { Clip = assets.Jump });
        var controller = player.AddComponent<PlayerController>();
        // A soft shadow a little below, so the body stands out over the camera picture.
        var shadow = new SceneObject("Shadow", player);
        // The shadow is a sibling of the sprite, not its child, so it does not inherit the
        // transform of the object that carries BodyTilt.
        shadow.Transform.LocalPosition = new Vector3(0.06f, -0.12f, 0f);
        shadow.Transform.LocalScale = new Vector3(1.25f * CourseLayout.PlayerSpriteSize, 1.1f * CourseLayout.PlayerSpriteSize, 1f);
        shadow.AddComponent(new SpriteRenderer { Texture = assets.Shadow, SortingOrder = SortingOrders.Player - 1 });
        var sprite = new SceneObject("Sprite", player);
        sprite.Transform.LocalScale = new Vector3(CourseLayout.PlayerSpriteSize, CourseLayout.PlayerSpriteSize, 1f);
        sprite.AddComponent(new SpriteRenderer { Texture = assets.Body, SortingOrder = SortingOrders.Player });
        sprite.AddComponent<BodyTilt>();
        AddJumpPuff(controller, assets);
        return controller;
    }

    private static void AddJumpPuff(PlayerController player, GameAssets assets)
    {
        // The puff has no parent, so its discs do not move along with the player. Their order,
        // Player - 2, draws them behind both the shadow and the body.
        var puff = new SceneObject("JumpPuff");
        var discs = new List<SpriteRenderer>();
        for (var i = 0; i < 5; i++)
            discs.Add(new SceneObject($"Disc{i}", puff).AddComponent(new SpriteRenderer { Texture = assets.Puff, SortingOrder = SortingOrders.Player - 2 }));
        puff.AddComponent(new JumpPuff { player = player, discs = discs });
    }

    /// <summary>The spawner and the "PipeGroup" template it copies.</summary>
    public static GroundManager AddCourse(Scene scene, GameAssets assets)
    {
        // Registered before the GroundManager is created, so the template is known by the time
        // that component can ask for it. The returned manager has no pace yet; the caller sets it.
        scene.RegisterTemplate("PipeGroup", parent => BuildPipeGroup(parent, assets));
        return new SceneObject("GroundManager").AddComponent<GroundManager>();
    }

    /// <summary>
    /// Both pipes are built centred on the root, and nothing here moves them apart. The "Down" pipe
    /// has its cap on top and carries the scoring gap, the "Up" pipe has its cap at the bottom.
    /// </summary>
    private static SceneObject BuildPipeGroup(SceneObject? parent, GameAssets assets)
    {
        var root = new SceneObject("PipeGroup", parent);
        root.AddComponent<PipeGroup>();
        root.AddComponent<GroundMove>();
        // The pair's own invisible quad tells it when it has left the view.
        root.AddComponent(new SpriteRenderer { Color = Color.Clear });

        var down = AddPipe(root, "Down", assets, capAtTop: true);
        var gap = new SceneObject("Gap", down) { Tag = "PipeGroup" };
        // Sets the trigger's lower edge on the pipe's top end: with a pipe 10 long and a trigger 4
        // high, the centre is at 5 + 2 = 7 and the trigger spans 5 to 9. As a child of the pipe,
        // it moves with it.
        gap.Transform.LocalPosition = new Vector3(0f, CourseLayout.PipeLength / 2f + CourseLayout.GapTriggerHeight / 2f, 0f);
        // As a trigger it reports the passing player without blocking the flight.
        gap.AddComponent(new BoxCollider2D { Size = new Vector2(0.2f, CourseLayout.GapTriggerHeight), IsTrigger = true });
        gap.AddComponent(new AudioSource { Clip = assets.Score });

        AddPipe(root, "Up", assets, capAtTop: false);
        return root;
    }

    /// <summary>
    /// The pipe object itself must stay unscaled: the cap's offset, the collider and the gap hung
    /// on it are all in world units and would be stretched by a scale.
    /// </summary>
    private static SceneObject AddPipe(SceneObject root, string name, GameAssets assets, bool capAtTop)
    {
        var pipe = new SceneObject(name, root) { Tag = "Pipe" };
        // The collider has the shaft's width, not CapWidth.
        pipe.AddComponent(new BoxCollider2D { Size = new Vector2(CourseLayout.PipeWidth, CourseLayout.PipeLength) });
        pipe.AddComponent(new AudioSource { Clip = assets.Hit });

        var shaft = new SceneObject("Shaft", pipe);
        shaft.Transform.LocalScale = new Vector3(CourseLayout.PipeWidth, CourseLayout.PipeLength, 1f);
        shaft.AddComponent(new SpriteRenderer { Texture = assets.PipeShaft, SortingOrder = SortingOrders.Pipes });

        var cap = new SceneObject("Cap", pipe);
        // Places the cap inside the pipe's length with its outer edge flush with the end: for
        // length 10 and cap height 1, the centre is at 4.5 and the cap spans 4 to 5, or -5 to -4
        // when the sign is turned.
        var capY = CourseLayout.PipeLength / 2f - CourseLayout.CapHeight / 2f;
        cap.Transform.LocalPosition = new Vector3(0f, capAtTop ? capY : -capY, 0f);
        cap.Transform.LocalScale = new Vector3(CourseLayout.CapWidth, CourseLayout.CapHeight, 1f);
        cap.AddComponent(new SpriteRenderer { Texture = assets.PipeCap, SortingOrder = SortingOrders.PipeCaps });
        return pipe;
    }
}
