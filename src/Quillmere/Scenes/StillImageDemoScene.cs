/*
 * Builds the still-image screen around one scene object that carries the portrait's sprite, the
 * tracker demo and the component that fits the picture beside the help text. Build runs once from
 * top to bottom, and Portrait supplies the texture. When the portrait is missing or unreadable,
 * Portrait logs it and returns null, and Build still lays out the heading, credit and back button.
 */
using System.Numerics;
using Quillmere.DemoFace;
using Quillmere.Demos;
using Quillmere.Engine;
using Quillmere.Textures;

namespace Quillmere.Scenes;

/// <summary>The still-image tracker scene on the shipped portrait.</summary>
public static class StillImageDemoScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = nameof(StillImageDemo);

    /// <summary>
    /// Sets both the heading's width and the picture's left margin, 24 + 240 + 16 = 280, so
    /// changing it moves the two together.
    /// </summary>
    private const float HelpWidth = 240f;

    /// <summary>Builds the scene's objects.</summary>
    public static void Build(Scene scene)
    {
        var camera = DemoUi.MainCamera();
        // The sceneSize function below captures this object and reads its scale on every call, not
        // once here.
        var display = new SceneObject(Name);
        display.AddComponent(new SpriteRenderer { SortingOrder = -100 });
        var demo = display.AddComponent(new StillImageDemo { imgTexture = Portrait() });

        var canvas = DemoUi.Canvas();
        DemoUi.Heading(canvas, "Still image", "The tracker found the face and fitted its 68 points once: red points, green connections.", HelpWidth);
        // The photograph right of the help and above the back button and its credit.
        display.AddComponent(new PictureInFreeArea
        {
            camera = camera,
            canvas = canvas.GetComponent<Canvas>()!,
            sceneSize = (w, h) => StillImageDemo.OrthographicSize(w, h, (int)display.Transform.LocalScale.X, (int)display.Transform.LocalScale.Y),
            left = 24f + HelpWidth + 16f,
            right = 16f,
            top = 16f,
            bottom = 24f + 60f + 12f,
        });
        UiKit.Label(canvas, "Credit", "Photo: NASA (Eileen Collins),\nvia scikit-image", 16, UiKit.BottomRight, new Vector2(-16f, 12f),
            new Vector2(264f, 44f), TextAnchor.LowerRight, colour: Art.Palette.Muted);
        DemoUi.BackButton(canvas, demo.OnBackButton);
        // Stays last, since the cover must be the canvas's last child to hide the rest.
        UiKit.OpeningFade(canvas);
    }

    private static Texture2D? Portrait()
    {
        var path = DataFiles.Find(DemoFacePortrait.ImageFileName);
        if (path is null)
        {
            Log.Error($"The portrait \"data/{DemoFacePortrait.ImageFileName}\" is missing; the still-image scene has nothing to show.");
            return null;
        }
        try
        {
            return PictureFile.Load(path);
        }
        catch (IOException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }
}
