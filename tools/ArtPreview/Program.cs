/*
 * Renders artwork and posed rigs to a PNG so that they can be judged by eye. The first argument
 * picks a case of the switch at the end; each case lays out a surface, draws into it and hands it
 * to Save, and a word that matches no case writes nothing. Pose turns a rig and a time into one
 * matrix per bone, using Sample for the animation values, and DrawRig puts the bones' pictures on
 * the canvas with them. Pictures are read once per key and shared by all drawing.
 */
using System.Numerics;
using CounterRush.Content;
using CounterRush.Content.Rigs;
using CounterRush.Engine;
using CounterRush.Raster;
using SkiaSharp;

// Usage:
//   ArtPreview sheet PREFIX OUT.png [CELL [ZOOM]]   every artwork key starting with PREFIX on one sheet
//   ArtPreview rig INDEX|spatula ANIM N OUT.png   N frames of an animation side by side
//   ArtPreview looks ANIM T OUT.png [FROM [COUNT]]   the customer looks (all, or COUNT from FROM) posed at time T of ANIM
//   ArtPreview faces OUT.png [ZOOM]        every customer look's head calm, in a hurry and in the last seconds

var pictures = new Dictionary<string, SvgPicture>();
// Reads an SVG on first use and keeps the SvgPicture for the rest of the run, since sheets and
// poses draw the same keys many times. A key that cannot be read stops the tool with its name.
SKPicture Picture(string key)
{
    if (!pictures.TryGetValue(key, out var pic))
    {
        pic = SvgPicture.Read(Art.GetSvg(key)) ?? throw new InvalidOperationException($"{key} did not render");
        pictures[key] = pic;
    }
    return pic.Picture;
}

// Matrix3x2 multiplies row vectors, so x' = x·M11 + y·M21 + M31. SKMatrix takes its values by
// output row, which is why M21 comes second and the translation sits third and sixth.
SKMatrix ToSk(Matrix3x2 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);

// PNG is lossless, so the 100 does not trade away detail. An existing file at the path is
// overwritten.
void Save(SKSurface surface, string path)
{
    using var img = surface.Snapshot();
    using var data = img.Encode(SKEncodedImageFormat.Png, 100);
    File.WriteAllBytes(path, data.ToArray());
    Console.WriteLine($"wrote {path}");
}

// Interpolates linearly between the two keys around t and holds the first or last value outside
// them. Keys (0, 10) and (2, 20) give 12.5 at t = 0.5 and 20 at t = 5. The keys must be in rising
// time order, and an empty track returns none.
float Sample<T>(List<(float Time, T V)> keys, float t, Func<T, float> get, float none)
{
    if (keys.Count == 0) return none;
    if (t <= keys[0].Time) return get(keys[0].V);
    for (var i = 1; i < keys.Count; i++)
        if (t <= keys[i].Time)
        {
            var a = keys[i - 1]; var b = keys[i];
            var f = b.Time > a.Time ? (t - a.Time) / (b.Time - a.Time) : 1;
            return get(a.V) + (get(b.V) - get(a.V)) * f;
        }
    return get(keys[^1].V);
}

// Returns a matrix per bone that takes bone space to rig space, in the order of rig.Bones. Without
// an animation, or without a timeline for a bone, the bone keeps its rest values.
Matrix3x2[] Pose(Rig rig, SkeletalAnimation? anim, float t)
{
    var world = new Matrix3x2[rig.Bones.Count];
    for (var i = 0; i < rig.Bones.Count; i++)
    {
        var bone = rig.Bones[i];
        var pos = bone.Position; var rot = bone.Rotation; var scale = bone.Scale ?? Vector2.One;
        var line = anim?.Timelines.FirstOrDefault(l => l.Bone == bone.Name);
        if (line is not null)
        {
            // Rotation in degrees and translation are added to the rest pose, while scale
            // multiplies it. The value for an empty track is therefore 0 for the first two and 1
            // for scale, which changes nothing.
            rot += Sample(line.Rotate.Select(k => (k.Time, k.Degrees)).ToList(), t, v => v, 0);
            pos += new Vector2(Sample(line.Translate.Select(k => (k.Time, k.Offset)).ToList(), t, v => v.X, 0),
                               Sample(line.Translate.Select(k => (k.Time, k.Offset)).ToList(), t, v => v.Y, 0));
            scale *= new Vector2(Sample(line.Scale.Select(k => (k.Time, k.Scale)).ToList(), t, v => v.X, 1),
                                 Sample(line.Scale.Select(k => (k.Time, k.Scale)).ToList(), t, v => v.Y, 1));
        }
        var local = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(rot * MathF.PI / 180) * Matrix3x2.CreateTranslation(pos);
        // The parent's matrix is read from the same array, so a parent must come before its
        // children in rig.Bones.
        world[i] = bone.Parent < 0 ? local : local * world[bone.Parent];
    }
    return world;
}

// With only, just those bones' pictures (and no ground mark); with except, all but those.
void DrawRig(SKCanvas canvas, Rig rig, SkeletalAnimation? anim, float t, float cx, float groundY, float zoom, bool mirror = false, IReadOnlyList<int>? only = null,
    IReadOnlyList<int>? except = null)
{
    var pose = Pose(rig, anim, t);
    // The rig's y axis points up and the canvas's down, hence the negative y scale; the rig's
    // origin lands on (cx, groundY). With zoom 2, cx 100 and groundY 300, the point (10, 50) goes
    // to (120, 200), or to (80, 200) when mirrored.
    var view = Matrix3x2.CreateScale(mirror ? -zoom : zoom, -zoom) * Matrix3x2.CreateTranslation(cx, groundY);
    // Bones are drawn in list order, so later ones cover earlier ones.
    for (var i = 0; i < rig.Bones.Count; i++)
    {
        var bone = rig.Bones[i];
        if (bone.Attachment is not { } sprite || (only != null && !only.Contains(i)) || (except != null && except.Contains(i))) continue;
        var w = sprite.Size.X; var h = sprite.Size.Y;
        // Read from left to right: centre the picture on its origin, flip it because the view will
        // flip it again, apply the attachment's own scale, turn and offset, then the bone and the
        // view. Changing the order moves or turns the pieces wrongly.
        var pic = Matrix3x2.CreateTranslation(-w / 2, -h / 2) * Matrix3x2.CreateScale(1, -1)
                  * Matrix3x2.CreateScale(bone.AttachmentScale)
                  * Matrix3x2.CreateRotation(bone.AttachmentRotation * MathF.PI / 180)
                  * Matrix3x2.CreateTranslation(bone.AttachmentOffset)
                  * pose[i] * view;
        canvas.Save();
        // Replaces the canvas matrix instead of adding to it, so a translation or scale set by the
        // caller has no effect on the pieces. A clip set by the caller still holds.
        canvas.SetMatrix(ToSk(pic));
        canvas.DrawPicture(Picture(sprite.Key));
        canvas.Restore();
    }
    if (only != null) return;
    using var p = new SKPaint { Color = SKColors.Red, IsAntialias = true };
    canvas.DrawCircle(cx, groundY, 3, p);
}

// Anything but the two names is read as an index into the customer looks, so it must be a whole
// number within that list.
Rig RigOf(string which) => which == "spatula" ? Characters.Spatula : which == "cook" ? Characters.Cook : Characters.CustomerLooks[int.Parse(which)];

var bg = new SKColor(0xe8, 0xf1, 0xf2);
switch (args[0])
{
    case "sheet":
    {
        // A sixth argument narrows the keys to those that also contain it; being positional, it
        // needs CELL and ZOOM to be given before it.
        var keys = Art.Keys.Where(k => k.StartsWith(args[1], StringComparison.Ordinal) && (args.Length < 6 || k.Contains(args[5], StringComparison.Ordinal))).OrderBy(k => k).ToList();
        var cell = args.Length > 3 ? int.Parse(args[3]) : 220;
        var cols = Math.Min(8, keys.Count);
        // Rounds up so that a part-filled last row gets its space: 17 keys in 8 columns make (17 +
        // 7) / 8 = 3 rows.
        var rows = (keys.Count + cols - 1) / cols;
        using var surface = SKSurface.Create(new SKImageInfo(cols * cell, rows * cell));
        var c = surface.Canvas; c.Clear(bg);
        for (var i = 0; i < keys.Count; i++)
        {
            var s = Art.Get(keys[i]);
            var x = i % cols * cell; var y = i / cols * cell;
            var zoom = args.Length > 4 ? float.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture) : 1f;
            // ZOOM is an upper limit; larger pictures shrink to leave at least 10 pixels on each
            // side. In a cell of 220, a 400 by 100 picture gets k = 0.5 and is drawn 200 by 50,
            // starting 10 from the left and 85 from the top.
            var k = Math.Min(zoom, (cell - 20) / Math.Max(s.Size.X, s.Size.Y));
            c.Save();
            c.Translate(x + (cell - s.Size.X * k) / 2, y + (cell - s.Size.Y * k) / 2);
            c.Scale(k);
            // Outlines the artwork's declared size, which shows empty margins or parts that reach
            // outside it.
            using (var frame = new SKPaint { Color = new SKColor(0, 0, 0, 40), Style = SKPaintStyle.Stroke })
                c.DrawRect(0, 0, s.Size.X, s.Size.Y, frame);
            c.DrawPicture(Picture(keys[i]));
            c.Restore();
        }
        Save(surface, args[2]);
        break;
    }
    case "rig":
    {
        var rig = RigOf(args[1]);
        var anim = rig.FindAnimation(args[2]) ?? throw new ArgumentException("no animation " + args[2]);
        var n = int.Parse(args[3]);
        var spat = args[1] == "spatula";
        var cw = spat ? 200 : 260; var ch = spat ? 260 : 340;
        using var surface = SKSurface.Create(new SKImageInfo(cw * n, ch));
        var c = surface.Canvas; c.Clear(bg);
        for (var i = 0; i < n; i++)
        {
            // Divides by n, not n - 1, so the end of the animation is not drawn: four frames of a
            // 2 s animation fall at 0, 0.5, 1 and 1.5. In a loop the end would only repeat the
            // start.
            var t = anim.Duration * i / n;
            // The ground line sits 80 pixels above the bottom edge for the spatula and 20 for the
            // others.
            DrawRig(c, rig, anim, t, cw * i + cw / 2f, ch - (spat ? 80 : 20), 1);
        }
        Save(surface, args[4]);
        break;
    }
    // Draws a fixed board; the only argument it reads is the output path.
    case "mock":
    {
        // A few pieces put together the way the scenes use them, to judge them side by side.
        using var surface = SKSurface.Create(new SKImageInfo(1400, 760));
        var c = surface.Canvas; c.Clear(new SKColor(0xc9, 0x8a, 0x4b));
        // Places a picture by its centre. A missing width or height falls back to the picture's
        // own, and the two scale separately, so giving both can stretch it, as the bar fill below
        // does.
        void Put(string key, float cx, float cy, float? w = null, float? h = null)
        {
            var s = Art.Get(key);
            var ww = w ?? s.Size.X; var hh = h ?? s.Size.Y;
            c.Save();
            c.Translate(cx - ww / 2, cy - hh / 2);
            c.Scale(ww / s.Size.X, hh / s.Size.Y);
            c.DrawPicture(Picture(key));
            c.Restore();
        }
        Put("common/panel", 470, 400);
        Put("common/ribbon", 470, 110);
        string[] time = ["digit_0", "digit_2", "digit_colon", "digit_4", "digit_7"];
        var x = 350f;
        // Here x is the left edge of the next digit, while Put wants the centre. Advancing by each
        // picture's own width plus 4 keeps the gaps even although the colon and the digits may
        // differ in width.
        foreach (var k in time) { var w = Art.Get("common/" + k).Size.X; Put("common/" + k, x + w / 2, 260); x += w + 4; }
        for (var i = 0; i < 3; i++) Put(i < 2 ? "common/star_on" : "common/star_off", 370 + i * 100, 360, 90, 87);
        Put("common/bar_frame", 470, 460);
        Put("common/bar_fill", 420, 460, 252, 32);
        Put("common/button_green", 330, 580); Put("common/icon_play", 330, 580);
        Put("common/button_red", 620, 580); Put("common/icon_close", 620, 580);
        Put("common/button_round", 1000, 100); Put("common/icon_settings", 1000, 100);
        Put("common/button_round", 1130, 100); Put("common/icon_home", 1130, 100);
        Put("common/button_round", 1260, 100); Put("common/icon_replay", 1260, 100);
        Put("common/button_blue", 1130, 240); Put("common/icon_video", 1130, 240);
        Put("common/button_orange", 1130, 360); Put("common/icon_shop", 1130, 360);
        Put("common/bubble", 1130, 500); Put("common/coin_icon", 1090, 490); Put("common/icon_lock", 1170, 490);
        Put("common/panel_small", 1130, 640, 480, 220);
        DrawRig(c, Characters.Spatula, Characters.Spatula.FindAnimation("待机"), 0, 960, 700, 1);
        Save(surface, args[1]);
        break;
    }
    case "faces":
    {
        // Each look waiting, once per patience stage: calm, the whole figure; in the later stages the
        // figure without its head pieces, the shared face layer on the face joint (the head
        // picture's top left corner), then the head pieces over it, each once, as the level draws them.
        var looks = Characters.CustomerLooks;
        var zoom = args.Length > 2 ? float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 2f;
        // The null entry stands for the calm stage, which has no face layer; each other entry is
        // the picture key of a later stage.
        var stages = new List<string?> { null };
        stages.AddRange(Characters.CustomerStageFaces);
        var cw = (int)(150 * zoom); var ch = (int)(150 * zoom);
        using var surface = SKSurface.Create(new SKImageInfo(cw * stages.Count, ch * looks.Count));
        var c = surface.Canvas; c.Clear(bg);
        for (var i = 0; i < looks.Count; i++)
        {
            var rig = looks[i];
            var wait = rig.FindAnimation("wait");
            var pose = Pose(rig, wait, 0);
            // Each look needs both a bone with the face joint's name and one named "head", as
            // their indexes go straight into the pose.
            var face = rig.Bones.ToList().FindIndex(b => b.Name == Characters.CustomerFaceJoint);
            var head = rig.Bones.ToList().FindIndex(b => b.Name == "head");
            for (var s = 0; s < stages.Count; s++)
            {
                // The head's joint at the middle of the cell, a little low.
                var at = Vector2.Transform(Vector2.Zero, pose[head]);
                // Solves the view of DrawRig backwards for its origin, so that the head joint
                // lands at the middle of the cell and 78 % of the way down. At zoom 2 that is 150
                // pixels across and 234 down in a cell of 300.
                var cx = cw * s + cw / 2f - at.X * zoom; var gy = ch * i + ch * 0.78f + at.Y * zoom;
                c.Save();
                // Set while the canvas still has its plain matrix, so the rectangle is in sheet
                // pixels; it keeps the body from spilling into the neighbouring cells.
                c.ClipRect(new SKRect(cw * s, ch * i, cw * (s + 1), ch * (i + 1)));
                if (stages[s] is { } key)
                {
                    var pieces = Characters.CustomerHeadPieces(rig);
                    DrawRig(c, rig, wait, 0, cx, gy, zoom, except: pieces);
                    var view = Matrix3x2.CreateScale(zoom, -zoom) * Matrix3x2.CreateTranslation(cx, gy);
                    // Flips like DrawRig but does not centre, which leaves the picture's top left
                    // corner on the joint. The Restore below undoes this matrix together with the
                    // clip.
                    c.SetMatrix(ToSk(Matrix3x2.CreateScale(1, -1) * pose[face] * view));
                    c.DrawPicture(Picture(key));
                    DrawRig(c, rig, wait, 0, cx, gy, zoom, only: pieces);
                }
                else DrawRig(c, rig, wait, 0, cx, gy, zoom);
                c.Restore();
            }
        }
        Save(surface, args[1]);
        break;
    }
    case "looks":
    {
        var from = args.Length > 4 ? int.Parse(args[4]) : 0;
        // Without FROM and COUNT the whole list is taken. At least one look must remain, because
        // the first one is drawn again at the end.
        var looks = Characters.CustomerLooks.Skip(from).Take(args.Length > 5 ? int.Parse(args[5]) : int.MaxValue).ToList();
        var t = float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
        // One column more than there are looks, for the mirrored copy of the first look.
        using var surface = SKSurface.Create(new SKImageInfo(260 * looks.Count + 260, 340));
        var c = surface.Canvas; c.Clear(bg);
        using var line = new SKPaint { Color = new SKColor(0, 0, 0, 60) };
        c.DrawLine(0, 320, 260 * looks.Count + 260, 320, line);
        c.DrawLine(0, 320 - 250, 2000, 320 - 250, line);
        c.DrawLine(0, 320 - 290, 2000, 320 - 290, line);
        for (var i = 0; i < looks.Count; i++)
            DrawRig(c, looks[i], looks[i].FindAnimation(args[1]), t, 260 * i + 130, 320, 1);
        DrawRig(c, looks[0], looks[0].FindAnimation(args[1]), t, 260 * looks.Count + 130, 320, 1, mirror: true);
        Save(surface, args[3]);
        break;
    }
}
