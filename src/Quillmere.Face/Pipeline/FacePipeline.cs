using OpenCvSharp;
using Quillmere.Face.Landmarks;
using Quillmere.Face.Tracker;

namespace Quillmere.Face.Pipeline;

/// <summary>
/// One road from a camera frame to tracked faces, shared by the game, the demonstrations and the tools:
/// the frame to grey, a cascade search while no face is followed (or on every frame in auto-reset mode),
/// the tracker's fit, then the hand-over of every tracked set to the tracker's receiver (the classic rule);
/// the step's result carries the sets and the grey picture to whoever reads it next (the gesture reader), and
/// nothing it hands over may reset the pipeline within the step. Owns the tracker, the cascade and its grey
/// frame; main thread only.
/// </summary>
/// <remarks>
/// With <see cref="DetectInBackground"/> the search runs on a <see cref="FaceDetectionWorker"/>: a frame that
/// needs one hands the worker a copy of its grey picture and goes on to the fit, and the next frame uses the
/// faces before its own fit (waiting only if the search has not ended yet, which at camera rates it has).
/// Each step keeps the order of the plain road (faces used, then the fit, then the hand-over); only the
/// picture searched is one frame older. In auto-reset mode the faces found on frame k are paired with the
/// sets as fitted to frame k — the same picture, where the plain road pairs them with the sets of frame
/// k − 1 — and then frame k + 1 is fitted; a new face is first fitted on frame k + 1, starting from its box
/// on frame k. Faces that arrive when no search is wanted any more (auto-reset mode was switched off while a
/// face is followed) are dropped. The check for a lost face searches the picture whose fit it doubts, frame
/// k, and its verdict comes with frame k + 1: a lost face is forgotten there, before that frame's fit.
/// </remarks>
public sealed class FacePipeline : IDisposable
{
    /// <summary>Colour of the tracked points on the frame (RGBA red).</summary>
    public static readonly Scalar PointColor = new(255, 0, 0, 255);

    /// <summary>Colour of the point connections (RGBA green).</summary>
    public static readonly Scalar ConnectionColor = new(0, 255, 0, 255);

    /// <summary>Colour of the face boxes (RGBA red).</summary>
    public static readonly Scalar FaceBoxColor = new(255, 0, 0, 255);

    /// <summary>Colour of auto-reset mode's inner boxes (RGBA blue).</summary>
    public static readonly Scalar InnerBoxColor = new(0, 0, 255, 255);

    private readonly FaceCascade cascade;
    private FaceDetectionWorker? worker;
    private BackgroundSearch running;
    private Mat? grayMat;
    private int framesSinceCheck;
    private int missedChecks;
    private int framesSinceSeed;
    private double faceScore;
    private int poorFrames;
    private int seedSearches;
    private int framesSinceMore;
    private Rect[]? moreFaces;
    private double? lostEyes;
    private (double Score, double Eyes)? lostFace;
    private int reseeds;
    private bool reseeding;

    /// <summary>A pipeline over <paramref name="tracker"/> and <paramref name="cascade"/>, which it owns from now on.</summary>
    public FacePipeline(FaceTracker tracker, FaceCascade cascade, FaceTrackerParams parameters, CascadeSettings detection)
    {
        Tracker = tracker;
        this.cascade = cascade;
        Parameters = parameters;
        Detection = detection;
    }

    /// <summary>
    /// Loads the model and the cascade (<paramref name="cascadeName"/> names it in messages). A model that cannot
    /// be loaded, or whose points are not the landmark layout's, fails with its <see cref="Tracker.Model.ModelFormatException"/>;
    /// a missing or bad cascade is logged and leaves detection off.
    /// </summary>
    public static FacePipeline Load(string? modelPath, string? cascadePath, string cascadeName, FaceTrackerParams parameters, CascadeSettings detection, IFaceLog log)
    {
        var tracker = new FaceTracker(modelPath, log);
        // The receivers and the head pose read the layout's slots by number.
        if (tracker.ShapeModel.npts() != LandmarkLayout.SlotCount)
        {
            int points = tracker.ShapeModel.npts();
            tracker.Dispose();
            throw new Tracker.Model.ModelFormatException(
                $"ft object/smodel/V: the model has {points} points; the face pipeline reads the {LandmarkLayout.SlotCount} of the landmark layout");
        }
        return new FacePipeline(tracker, FaceCascade.Load(cascadePath, cascadeName, log), parameters, detection);
    }

    /// <summary>The tracker; its list of point sets is live.</summary>
    public FaceTracker Tracker { get; }

    /// <summary>The fitting parameters of every step.</summary>
    public FaceTrackerParams Parameters { get; set; }

    /// <summary>How the cascade searches.</summary>
    public CascadeSettings Detection { get; }

    /// <summary>Whether a cascade was loaded; without one no face is ever found.</summary>
    public bool CanDetect => cascade.IsLoaded;

    /// <summary>Detect on every frame and drop the point sets that have drifted off their face.</summary>
    public bool isAutoResetMode { get; set; }

    /// <summary>Draw the tracked points and their connections on the frame. Tracked sets are handed over either way.</summary>
    public bool isShowingFacePoints { get; set; } = true;

    /// <summary>Draw the faces found (and auto-reset mode's inner boxes) on the frame.</summary>
    public bool isShowingFaceBoxes { get; set; }

    /// <summary>The latest frame in grey as the tracker saw it, before anything was drawn on it (the pipeline's own, rewritten by the next frame).</summary>
    public Mat? Gray => grayMat;

    /// <summary>
    /// Search for faces on a thread of its own, so that no frame waits for the cascade; its faces are used on a
    /// later frame (see the remarks). Off by default: the tools search and fit the same picture.
    /// </summary>
    public bool DetectInBackground
    {
        get => worker is not null;
        set
        {
            if (value == DetectInBackground)
                return;
            if (value)
            {
                worker = new FaceDetectionWorker(cascade);
                return;
            }
            worker!.Dispose();
            worker = null;
            running = BackgroundSearch.Seeds;
        }
    }

    /// <summary>
    /// Every this many tracked frames the cascade looks for the followed face (0: never). A fit that slid off
    /// the face is otherwise kept for good, since detection runs only while no face is followed.
    /// </summary>
    public int FaceCheckInterval { get; set; } = 10;

    /// <summary>Checks in a row that must miss the followed face before it counts as lost and is searched for afresh.</summary>
    public int FaceCheckMisses { get; set; } = 3;

    /// <summary>
    /// A frame whose fit scores below this share of the followed face's own score is no face (it left the
    /// picture, or the fit slid off it): it is not handed over, and two such frames in a row lose the face (0: off).
    /// </summary>
    public double FitScoreShare { get; set; } = 0.65;

    /// <summary>
    /// Find and follow every face (the biggest <see cref="MostFollowed"/>), not only the biggest: while the player has not
    /// been chosen, each face in view may be theirs. Read by the next search.
    /// </summary>
    public bool FollowsEveryFace { get; set; }

    /// <summary>The most faces followed at once.</summary>
    public const int MostFollowed = 3;

    /// <summary>Follows the face of set <paramref name="index"/> alone (the player's), which becomes the first set.</summary>
    public void KeepOnly(int index)
    {
        var sets = Tracker.getPoints();
        if (index < 0 || index >= sets.Count) throw new ArgumentOutOfRangeException(nameof(index), $"there are {sets.Count} sets, not {index + 1}");
        if (sets.Count == 1) return;
        var kept = sets[index];
        sets.Clear();
        sets.Add(kept);
        // The fit scores it learnt were the first set's.
        if (index != 0) framesSinceSeed = 0;
        others.Clear();
    }

    /// <summary>The faces the latest detection kept, in tracker order (empty before the first).</summary>
    public IReadOnlyList<Rect> LastFaces { get; private set; } = [];

    /// <summary>
    /// One frame (RGBA, or grey): detection when needed, then the fit, then the hand-over; the frame is
    /// annotated in place as the drawing switches ask. The result holds the tracked sets and <see cref="Gray"/>.
    /// </summary>
    public FaceStep Process(Mat frame)
    {
        FaceStep step = Step(frame);
        return step with { Sets = step.Tracked ? Tracker.getPoints().ToArray() : [], Gray = grayMat };
    }

    private FaceStep Step(Mat frame)
    {
        ToGray(frame);
        bool detected = false, cleared = false;
        int found = 0, added = 0;
        // Without a cascade there is nothing to find; the tracker keeps what it has.
        if (worker is not null && CanDetect)
        {
            worker.WaitIdle();
            if (worker.TryTake(out Rect[] faces))
            {
                BackgroundSearch search = running;
                running = BackgroundSearch.Seeds;
                if (search == BackgroundSearch.Check && Tracker.getPoints().Count > 0 && MissedTheFace(faces))
                {
                    Lose();
                    worker.TryStart(grayMat!, Detection);
                    return new FaceStep(false, 0, false, Tracked: false, Seeded: false, Lost: true);
                }
                if (search == BackgroundSearch.Seeds && WantsDetection)
                {
                    detected = true;
                    found = UseDetected(frame, faces.ToList(), out cleared);
                }
                if (search == BackgroundSearch.More && FollowsEveryFace && Tracker.getPoints().Count > 0) moreFaces = faces;
            }
            if (WantsDetection && !worker.IsBusy)
                worker.TryStart(grayMat!, NextSeedSearch());
        }
        else if (CanDetect && WantsDetection)
        {
            detected = true;
            found = UseDetected(frame, cascade.Detect(grayMat!, NextSeedSearch()).ToList(), out cleared);
        }
        bool seeded = detected && found > 0 && !isAutoResetMode;
        if (seeded)
        {
            framesSinceSeed = 0;
            lostEyes = null;
            seedSearches = 0;
            framesSinceMore = 0;
            others.Clear();
            rejected.Clear();
        }
        if (!seeded && moreFaces is { } more)
        {
            added = AddNewFaces(more);
            moreFaces = null;
        }
        else if (!seeded && worker is null && MoreFacesDue())
        {
            added = AddNewFaces(cascade.Detect(grayMat!, NextMoreFacesSearch()));
        }
        bool tracked = Tracker.track(grayMat!, Parameters);
        bool poor = tracked && !isAutoResetMode && PoorFit();
        if (poor) tracked = false;
        if ((poor && poorFrames >= LostAfterPoorFrames) || (tracked && !detected && FaceCheckDue() && LostTheFace()))
        {
            Lose();
            return new FaceStep(detected, found, cleared, Tracked: false, Seeded: false, Lost: true);
        }
        var dropped = tracked ? DropFacelessSets() : [];
        if (tracked)
        {
            if (isShowingFacePoints) Tracker.draw(frame, PointColor, ConnectionColor);
            else Tracker.handOver();
        }
        if (seeded) framesSinceCheck = missedChecks = 0;
        // While the player is being chosen, now and then a search for faces come into view since.
        if (tracked && worker is not null && !worker.IsBusy && MoreFacesDue() && worker.TryStart(grayMat!, NextMoreFacesSearch()))
            running = BackgroundSearch.More;
        return new FaceStep(detected, found, cleared, tracked, seeded, Lost: false) { Added = added, Dropped = dropped };
    }

    // The scores of the sets followed beside the first, each over its first frames: a set that scored like no face
    // there, or far below the first face's score (a search's box on hair or a shirt), is let go. Faces side by side
    // score alike (0.29 and 0.29 at the median, a bystander nearer the camera and the player); a box on hair 0.6 of a face.
    private const double BesideShare = 0.75;
    private readonly List<(int Frames, double Sum)> others = [];

    // Where sets let go so sat (their noses): the searches for more faces do not bring them back.
    private readonly List<Point2d> rejected = [];

    private List<int> DropFacelessSets()
    {
        var sets = Tracker.getPoints();
        var scores = Tracker.getFitScores();
        while (others.Count < sets.Count - 1) others.Add((0, 0));
        if (others.Count > sets.Count - 1) others.RemoveRange(Math.Max(0, sets.Count - 1), others.Count - Math.Max(0, sets.Count - 1));
        var dropped = new List<int>();
        for (int k = sets.Count - 1; k >= 1; k--)
        {
            var (frames, sum) = others[k - 1];
            if (frames >= ScoreLearnFrames) continue;
            (frames, sum) = (frames + 1, sum + scores[k]);
            others[k - 1] = (frames, sum);
            if (frames < ScoreLearnFrames || sum / frames >= Math.Max(LeastFaceScore, BesideShare * faceScore)) continue;
            rejected.Add(sets[k][AutoResetPairing.NoseLandmark]);
            sets.RemoveAt(k);
            others.RemoveAt(k - 1);
            dropped.Add(k);
        }
        dropped.Reverse();
        return dropped;
    }

    // Every this many frames while faces are followed but not yet the most: another may have come into view.
    private const int MoreFacesInterval = 15;

    private bool MoreFacesDue()
    {
        int count = Tracker.getPoints().Count;
        if (!FollowsEveryFace || isAutoResetMode || !CanDetect || count == 0 || count >= MostFollowed) return false;
        if (++framesSinceMore < MoreFacesInterval) return false;
        framesSinceMore = 0;
        return true;
    }

    private int moreSearches;

    // Every face of the usual sizes, at the usual step and the finer one in turn.
    private CascadeSettings NextMoreFacesSearch()
    {
        var every = Detection with { Flags = Detection.Flags & ~HaarDetectionTypes.FindBiggestObject };
        return ++moreSearches % 2 == 0 ? every.Finer : every;
    }

    // The faces of a search that no followed set sits on, the biggest first, up to the most followed; returns how many were added.
    private int AddNewFaces(Rect[] faces)
    {
        var sets = Tracker.getPoints();
        var fresh = faces.OrderByDescending(f => f.Width * f.Height)
            .Where(f => !sets.Any(s => AutoResetPairing.IsInside(AutoResetPairing.InnerRect(f), s[AutoResetPairing.NoseLandmark])))
            .Where(f => !rejected.Any(r => f.Contains((int)r.X, (int)r.Y)))
            .Take(Math.Max(0, MostFollowed - sets.Count)).ToList();
        if (fresh.Count > 0) Tracker.addPoints(fresh);
        return fresh.Count;
    }

    private const int LostAfterPoorFrames = 2;
    private const double DoubtShare = 0.85;
    private const int ScoreLearnFrames = 5;
    private const double ScoreFollow = 0.02;

    // The followed face's own score is learnt over its first frames and then follows it slowly; a frame far
    // below it is not the face.
    private bool PoorFit()
    {
        if (FitScoreShare <= 0) return false;
        double score = Tracker.getFitScores()[0];
        if (framesSinceSeed < ScoreLearnFrames)
        {
            faceScore = framesSinceSeed == 0 ? score : faceScore + (score - faceScore) / (framesSinceSeed + 1);
            framesSinceSeed++;
            // A seed whose fit scored like no face over its first frames (a face half out of the picture, gone since): lost.
            poorFrames = framesSinceSeed == ScoreLearnFrames && (faceScore < LeastFaceScore || ReturnedWorse()) ? LostAfterPoorFrames : 0;
            return poorFrames > 0;
        }
        if (score < FitScoreShare * faceScore)
        {
            poorFrames++;
            return true;
        }
        poorFrames = 0;
        faceScore += ScoreFollow * (score - faceScore);
        return false;
    }

    // A face about the size of the one lost whose fit learnt a score far below that face's: most likely the same player
    // come back, seeded while still coming into view, the fit stuck where that box put it. It is searched for afresh
    // (a few times at most: another player may just fit worse), so that it is seeded from a box of the whole face.
    private bool ReturnedWorse()
    {
        if (lostFace is not { } before) return false;
        double eyes = LandmarkLayout.EyeDistance(Tracker.getPoints()[0]);
        bool worse = faceScore < ReturnShare * before.Score && eyes > before.Eyes / ReturnSize && eyes < before.Eyes * ReturnSize && reseeds < MostReseeds;
        if (worse)
        {
            reseeds++;
            reseeding = true;
            return true;
        }
        lostFace = null;
        reseeds = 0;
        return false;
    }

    private const double ReturnShare = 0.8, ReturnSize = 1.4;
    private const int MostReseeds = 3;

    // Whether this frame's fit is to be checked against a search: every FaceCheckInterval frames, when its score
    // is in doubt. A fit that scores as well as the face ever did is on it, whatever a missed search says: the
    // cascade misses some faces (glasses, a turned head, dim light) that the tracker follows well. A score that few
    // faces get is in doubt however the face did: a face half out of the frame when it was found, and gone since,
    // scored no better than the wall the fit then sat on.
    private bool FaceCheckDue()
    {
        if (FaceCheckInterval <= 0 || !CanDetect || Tracker.getPoints().Count == 0) return false;
        if (++framesSinceCheck < FaceCheckInterval) return false;
        framesSinceCheck = 0;
        double score = Tracker.getFitScores()[0];
        if (FitScoreShare > 0 && score >= DoubtShare * faceScore && score >= PlausibleFaceScore)
        {
            missedChecks = 0;
            return false;
        }
        return true;
    }

    // The check's search; in the background it starts here and its verdict comes with the next frame.
    private bool LostTheFace()
    {
        if (worker is null)
            return MissedTheFace(cascade.Detect(grayMat!, EveryFaceOfItsSize()));
        if (worker.TryStart(grayMat!, EveryFaceOfItsSize()))
            running = BackgroundSearch.Check;
        return false;
    }

    // Every face the cascade finds counts here, not only the biggest: another person in view must not make the
    // player's own face look lost. Only faces about as big as the followed one: a face smaller than the usual
    // search's is found too, and a big one costs less.
    private CascadeSettings EveryFaceOfItsSize()
    {
        double eyes = LandmarkLayout.EyeDistance(Tracker.getPoints()[0]);
        return Detection.Between(SmallestBoxPerEye * eyes, BiggestBoxPerEye * eyes, grayMat!.Cols) with
        {
            Flags = Detection.Flags & ~HaarDetectionTypes.FindBiggestObject,
        };
    }

    // The cascade's box of a face is some 2.4 to 3.4 times as wide as its eye centres are apart (a small face's more).
    private const double SmallestBoxPerEye = 1.9, BiggestBoxPerEye = 4.5;

    /// <summary>
    /// A fit scoring below this is in doubt however the followed face scored so far: validation faces tracked as the
    /// game tracks them score 0.2 on one frame in a hundred, the wall behind a face that left 0.17 at the median.
    /// </summary>
    public const double PlausibleFaceScore = 0.2;

    /// <summary>A face whose fit scores below this over its first frames is no face to follow (a face at 25 % of a close-up scores 0.25 at the median).</summary>
    public const double LeastFaceScore = 0.16;


    // Seed searches take turns: after a small face was lost, one at its own size every other time, so that it is found
    // again at once; and once a second of searches has found nothing, every third looks for the small faces only. The
    // rest alternate between the usual step and the finer one, the usual first, so a face the usual search finds is
    // found on the first frame as it always was.
    private CascadeSettings NextSeedSearch()
    {
        if (isAutoResetMode) return Detection;
        var how = NextSearchSize();
        return FollowsEveryFace ? how with { Flags = how.Flags & ~HaarDetectionTypes.FindBiggestObject } : how;
    }

    private CascadeSettings NextSearchSize()
    {
        seedSearches++;
        int columns = grayMat!.Cols;
        if (lostEyes is { } eyes && SmallestBoxPerEye * eyes < Detection.MinimumSize(columns).Width * 1.1 && seedSearches % 2 == 0)
            return Detection.Between(SmallestBoxPerEye * eyes, BiggestBoxPerEye * eyes, columns).Finer;
        if (Detection.SmallFaceShare > 0 && seedSearches > SearchesBeforeSmallFaces && seedSearches % Detection.SmallFaceSearchEvery == 0)
            return Detection.SmallFaces;
        return seedSearches % 2 == 0 ? Detection.Finer : Detection;
    }

    // A second of searches at a camera's 30 frames a second.
    private const int SearchesBeforeSmallFaces = 30;

    // The followed face is lost when, check after check, no face in the frame holds its nose where a face's nose sits.
    private bool MissedTheFace(Rect[] faces)
    {
        var nose = Tracker.getPoints()[0][AutoResetPairing.NoseLandmark];
        bool held = faces.Any(face => AutoResetPairing.IsInside(AutoResetPairing.InnerRect(face), nose));
        missedChecks = held ? 0 : missedChecks + 1;
        return missedChecks >= FaceCheckMisses;
    }

    /// <summary>The faces in a grey frame as this pipeline's usual search finds them; the tracker is left alone.</summary>
    public Rect[] FindFaces(Mat gray)
    {
        // One search at a time: the cascade keeps its working memory between searches.
        worker?.WaitIdle();
        return cascade.Detect(gray, Detection);
    }

    /// <summary>Forgets every tracked face, and any face lost before.</summary>
    public void Reset()
    {
        lostFace = null;
        reseeds = 0;
        Forget();
    }

    // The followed face is lost (it left, or the fit slid off it): its score is what its return should fit to (a seed
    // searched for afresh keeps the one before).
    private void Lose()
    {
        if (Tracker.getPoints().Count > 0 && !reseeding && framesSinceSeed >= ScoreLearnFrames && faceScore >= PlausibleFaceScore)
            lostFace = (faceScore, LandmarkLayout.EyeDistance(Tracker.getPoints()[0]));
        reseeding = false;
        Forget();
    }

    private void Forget()
    {
        if (Tracker.getPoints().Count > 0) lostEyes = LandmarkLayout.EyeDistance(Tracker.getPoints()[0]);
        // A check started for the followed face has no face left to check.
        if (running == BackgroundSearch.Check) running = BackgroundSearch.Stale;
        Tracker.reset();
        framesSinceCheck = missedChecks = poorFrames = 0;
        framesSinceSeed = 0;
    }

    /// <summary>Releases the cascade: from now on nothing is detected, and the tracker keeps what it follows.</summary>
    public void ReleaseDetector()
    {
        DetectInBackground = false;
        cascade.Dispose();
    }

    /// <summary>What the faces of the worker's search are for.</summary>
    private enum BackgroundSearch
    {
        /// <summary>Seeding the tracker, or auto-reset mode's pairing.</summary>
        Seeds,

        /// <summary>The check whether the followed face is still where its fit is.</summary>
        Check,

        /// <summary>A check whose face was forgotten meanwhile: its faces are dropped.</summary>
        Stale,

        /// <summary>Faces come into view while the player is being chosen, to be followed beside the others.</summary>
        More,
    }

    private bool WantsDetection => isAutoResetMode || Tracker.getPoints().Count == 0;

    private void ToGray(Mat frame)
    {
        if (grayMat is null || grayMat.Rows != frame.Rows || grayMat.Cols != frame.Cols)
        {
            grayMat?.Dispose();
            grayMat = new Mat(frame.Rows, frame.Cols, MatType.CV_8UC1);
        }
        if (frame.Channels() == 1) frame.CopyTo(grayMat);
        else Cv2.CvtColor(frame, grayMat, frame.Channels() == 4 ? ColorConversionCodes.RGBA2GRAY : ColorConversionCodes.RGB2GRAY);
    }

    private int UseDetected(Mat frame, List<Rect> faces, out bool cleared)
    {
        int found = faces.Count;
        var inner = UseFaces(faces);
        cleared = found == 0 && isAutoResetMode;
        LastFaces = faces;
        if (isShowingFaceBoxes)
        {
            foreach (var box in inner) Box(frame, box, InnerBoxColor);
            foreach (var face in faces) Box(frame, face, FaceBoxColor);
        }
        return found;
    }

    /// <summary>
    /// What one search's faces do to the tracker: they seed it when it is empty or auto-reset mode is off;
    /// in auto-reset mode every face whose point set has drifted off it is dropped with that set, and no
    /// face at all empties the tracker. <paramref name="faces"/> is the working list and loses the dropped
    /// faces; returns the inner boxes auto-reset mode examined.
    /// </summary>
    internal List<Rect> UseFaces(List<Rect> faces)
    {
        if (faces.Count == 0)
        {
            if (isAutoResetMode) Tracker.reset();
            return [];
        }
        if (isAutoResetMode && Tracker.getPoints().Count > 0)
            return AutoResetPairing.DropDrifted(faces, Tracker.getPoints());
        if (FollowsEveryFace && !isAutoResetMode && faces.Count > 1)
        {
            // The nearest faces first: the player usually sits nearest, and the face followed first is the one shown.
            var nearest = faces.OrderByDescending(f => f.Width * f.Height).Take(MostFollowed).ToList();
            faces.Clear();
            faces.AddRange(nearest);
        }
        Tracker.addPoints(faces);
        return [];
    }

    private static void Box(Mat frame, Rect r, Scalar color) =>
        Cv2.Rectangle(frame, new Point(r.X, r.Y), new Point(r.X + r.Width, r.Y + r.Height), color, 2);

    /// <inheritdoc />
    public void Dispose()
    {
        DetectInBackground = false;
        Tracker.Dispose();
        cascade.Dispose();
        grayMat?.Dispose();
        grayMat = null;
    }
}
