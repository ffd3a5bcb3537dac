/*
 * Assembles the objects of the playing field from the sizes and positions in CourseLayout. Camera,
 * sky, ground and player are created at once, whereas the pipes are only registered as a template,
 * to be built when a copy is wanted. Objects that collide keep their own scale and carry their
 * pictures on scaled children, so a picture's size never alters a collider. Tags and sorting
 * orders set here tell the objects apart in collisions and in drawing.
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
        // Added after the starting position is set, so the follower begins from the layout's
        // camera position.
        cameraObject.AddComponent<CameraFollow>();
        return camera;
    }

    /// <summary>The sky behind the course; the face camera's picture may take its place.</summary>
    public static SceneObject AddSky(GameAssets assets)
    {
        var sky = new SceneObject("Sky");
        // Shares the camera's X and Y, so the picture is centred in the view; only the depth
        // differs.
        sky.Transform.Position = CourseLayout.CameraPosition with { Z = 5f };
        // The orthographic size is half the view's height, hence the doubling: a size of 5 needs a
        // sky 10 high.
        sky.Transform.LocalScale = new Vector3(CourseLayout.WorldWidth, 2f * CourseLayout.OrthographicSize, 1f);
        sky.AddComponent(new SpriteRenderer { Texture = assets.Sky, SortingOrder = SortingOrders.Backdrop });
        return sky;
    }

    /// <summary>The ground strip, tagged "Ground", with its hit sound.</summary>
    public static SceneObject AddGround(GameAssets assets)
    {
        var ground = new SceneObject("Ground") { Tag = "Ground" };
        // The position is the strip's centre, so half the thickness is taken off to put its upper
        // edge on GroundTop. With a top of -4 and a thickness of 2 the centre is -5 and the ground
        // spans -6 to -4.
        ground.Transform.Position = new Vector3(CourseLayout.CameraPosition.X, CourseLayout.GroundTop - CourseLayout.GroundThickness / 2f, 0f);
        ground.AddComponent(new BoxCollider2D { Size = new Vector2(CourseLayout.WorldWidth, CourseLayout.GroundThickness) });
        ground.AddComponent(new AudioSource { Clip = assets.Hit });
        var strip = new SceneObject("Strip", ground);
        strip.Transform.LocalScale = new Vector3(CourseLayout.WorldWidth, CourseLayout.GroundThickness, 1f);
        strip.AddComponent(new SpriteRenderer { Texture = assets.Ground, SortingOrder = SortingOrders.Ground });
        return ground;
    }

    /// <summary>The player, tagged "Player", held in place until the first jump frees it.</summary>
    public static PlayerController AddPlayer(GameAssets assets)
    {
        var player = new SceneObject("Player") { Tag = "Player" };
        player.Transform.Position = CourseLayout.PlayerStart;
        player.AddComponent(new RigidBody2D { Constraints = RigidBodyConstraints2D.FreezeAll });
        player.AddComponent(new CircleCollider2D { Radius = CourseLayout.PlayerRadius });
        player.AddComponent(new AudioSource { Clip = assets.Jump });
        // Added once the body, the collider and the sound are on the object, so the controller can
        // find them from the start.
        var controller = player.AddComponent<PlayerController>();
        var sprite = new SceneObject("Sprite", player);
        // Sets only how large the body looks; what it hits depends on PlayerRadius.
        sprite.Transform.LocalScale = new Vector3(CourseLayout.PlayerSpriteSize, CourseLayout.PlayerSpriteSize, 1f);
        sprite.AddComponent(new SpriteRenderer { Texture = assets.Body, SortingOrder = SortingOrders.Player });
        return controller;
    }

    /// <summary>The spawner and the "PipeGroup" template it copies.</summary>
    public static GroundManager AddCourse(Scene scene, GameAssets assets)
    {
        // Registered before the spawner exists, so the template is there whenever the spawner
        // first asks. The builder runs per request and takes the parent it is given, which may be
        // null.
        scene.RegisterTemplate("PipeGroup", parent => BuildPipeGroup(parent, assets));
        return new SceneObject("GroundManager").AddComponent<GroundManager>();
    }

    /// <summary>
    /// Builds one pair of pipes with the scoring trigger between them. Both pipes are left at the
    /// group's origin, so they overlap until they are moved apart.
    /// </summary>
    private static SceneObject BuildPipeGroup(SceneObject? parent, GameAssets assets)
    {
        var root = new SceneObject("PipeGroup", parent);
        root.AddComponent<PipeGroup>();
        root.AddComponent<GroundMove>();
        // The pair's own invisible quad tells it when it has left the view.
        root.AddComponent(new SpriteRenderer { Color = Color.Clear });

        // The lower pipe, with its cap facing up into the gap.
        var down = AddPipe(root, "Down", assets, capAtTop: true);
        // A child of the lower pipe, so the trigger follows when that pipe is moved. Its tag
        // equals the template's name but is a separate use of the text.
        var gap = new SceneObject("Gap", down) { Tag = "PipeGroup" };
        // Rests the trigger on the pipe's upper end: with a length of 10 and a trigger height of 3
        // the centre is 5 + 1.5 = 6.5, and it spans 5 to 8.
        gap.Transform.LocalPosition = new Vector3(0f, CourseLayout.PipeLength / 2f + CourseLayout.GapTriggerHeight / 2f, 0f);
        gap.AddComponent(new BoxCollider2D { Size = new Vector2(0.2f, CourseLayout.GapTriggerHeight), IsTrigger = true });
        gap.AddComponent(new AudioSource { Clip = assets.Score });

        AddPipe(root, "Up", assets, capAtTop: false);
        return root;
    }

    /// <summary>
    /// Makes a pipe centred on its own origin, with collider and hit sound on the pipe and the
    /// pictures on children. The cap has no collider, so only PipeWidth counts for a hit.
    /// </summary>
    private static SceneObject AddPipe(SceneObject root, string name, GameAssets assets, bool capAtTop)
    {
        var pipe = new SceneObject(name, root) { Tag = "Pipe" };
        pipe.AddComponent(new BoxCollider2D { Size = new Vector2(CourseLayout.PipeWidth, CourseLayout.PipeLength) });
        pipe.AddComponent(new AudioSource { Clip = assets.Hit });

        var shaft = new SceneObject("Shaft", pipe);
        shaft.Transform.LocalScale = new Vector3(CourseLayout.PipeWidth, CourseLayout.PipeLength, 1f);
        shaft.AddComponent(new SpriteRenderer { Texture = assets.PipeShaft, SortingOrder = SortingOrders.Pipes });

        var cap = new SceneObject("Cap", pipe);
        // Keeps the cap's outer edge level with the pipe's end: for a length of 10 and a cap of 1
        // it is 4.5, covering 4 to 5. The upper pipe uses the negative value, which puts its cap
        // at the lower end.
        var capY = CourseLayout.PipeLength / 2f - CourseLayout.CapHeight / 2f;
        cap.Transform.LocalPosition = new Vector3(0f, capAtTop ? capY : -capY, 0f);
        cap.Transform.LocalScale = new Vector3(CourseLayout.CapWidth, CourseLayout.CapHeight, 1f);
        cap.AddComponent(new SpriteRenderer { Texture = assets.PipeCap, SortingOrder = SortingOrders.PipeCaps });
        return pipe;
    }
}
