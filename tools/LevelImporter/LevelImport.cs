/*
 * Reads a level's description, gives each element it names a role and a home, then cuts the art
 * and gathers the generated files in memory. Run makes one instance and Build takes it through a
 * fixed order: CollectRoles fills _scene and _features, BuildMain and BuildFeatures turn those
 * into object trees, and the data assets follow. Both builders hand their elements to Place, which
 * cuts the pictures, and add files through Emit to the shared _files list. A broken rule in the
 * level throws LevelImportException, so Run then returns no partial result.
 */
using System.Text.Json.Nodes;
using Tessamoor.Game.Level;

namespace Tessamoor.LevelImporter;

/// <summary>Turns one level folder (level.json and its SVGs) into the level's data asset, templates and cut pictures.</summary>
public sealed class LevelImport
{
    /// <summary>
    /// The order counts twice: BuildMain requires the scene's top-level groups to match it exactly,
    /// and sorting numbers grow along it, so "2" sorts above "1" and "1" above "0".
    /// </summary>
    private static readonly string[] Layers = ["0", "1", "2"];
    private const int FeatureSortingBase = 1000;

    // Over every element of the scene, under the feature mask.
    private const int SparkleSorting = 900;

    private readonly string _contentRoot;
    private readonly LevelFile _level;
    private readonly LevelKeys _keys;
    private readonly List<GeneratedFile> _files = [];
    private readonly List<TapTarget> _targets = [];
    /// <summary>
    /// Elements placed in the main template, by id. The triggers that open close-ups belong here,
    /// not in _features.
    /// </summary>
    private readonly Dictionary<string, PlacedElement> _scene = new(StringComparer.Ordinal);
    /// <summary>
    /// One dictionary per close-up; the position in this list is the feature index that
    /// PlacedElement.Feature and the roles carry.
    /// </summary>
    private readonly List<Dictionary<string, PlacedElement>> _features = [];

    private LevelImport(string contentRoot, string levelId)
    {
        _contentRoot = contentRoot;
        _keys = new LevelKeys(levelId);
        // Must come last: SourcePath reads both fields set above.
        _level = LevelFileReader.Read(SourcePath("level.json"), levelId);
    }

    /// <summary>
    /// Each run needs its own instance, because the lists and dictionaries only grow. The files
    /// come back as key and text for the caller to write.
    /// </summary>
    public static LevelImportResult Run(string contentRoot, string levelId)
    {
        var import = new LevelImport(contentRoot, levelId);
        import.Build();
        return new LevelImportResult(import._files, [.. CollectionAssets.OfLevel(import._level).Select(c => c.Id)], import._targets);
    }

    private string SourcePath(string file) => Path.Combine(_contentRoot, _keys.Source(file));

    private SvgArt LoadArt(string file)
    {
        // A separator of either kind is refused, so the name can only mean a file directly in the
        // level's folder, whichever platform runs the import.
        if (string.IsNullOrWhiteSpace(file) || file.Contains('/') || file.Contains('\\') || !File.Exists(SourcePath(file)))
        {
            throw new LevelImportException($"{_level.Id}/level.json: the picture \"{file}\" is not a file of the level's folder.");
        }

        return SvgArt.Load(SourcePath(file), $"{_level.Id}/{file}");
    }

    private void Build()
    {
        // Has to run before any cutting: the layer and background pictures are made by leaving out
        // the ids gathered here.
        CollectRoles();
        var scene = LoadArt(_level.Scene);
        var main = BuildMain(scene);
        var features = _level.Features.Count == 0 ? null : BuildFeatures();
        Emit(_keys.MainTemplate, Json.Write(new JsonObject { ["root"] = main }));
        if (features is not null)
        {
            Emit(_keys.FeatureTemplate, Json.Write(new JsonObject { ["root"] = features }));
        }

        // The callback answers from the disk under the content root, not from the files gathered
        // in _files.
        Emit(_keys.LevelAsset, LevelAssetDocument.Write(_level, _keys, features is not null, key => File.Exists(Path.Combine(_contentRoot, key))));
        // Only a JSON array produces a steps asset; a missing tutorial or one of another kind adds
        // no file.
        if (_level.Tutorial is { ValueKind: System.Text.Json.JsonValueKind.Array } tutorial)
        {
            _files.Add(TutorialStepsAsset.Write(TutorialStepsAsset.Read(tutorial, _level.Id)));
        }

        _files.AddRange(CollectionAssets.Write(_level, _keys));
    }

    private void Emit(string key, string text) => _files.Add(new GeneratedFile(key, text));

    private void CollectRoles()
    {
        for (var i = 0; i < _level.Features.Count; i++)
        {
            // The list position i is used below as the index into _features and in the trigger's
            // role, so a differing index would tie a trigger to the wrong close-up. The second
            // feature listed must say 1.
            if (_level.Features[i].Index != i)
            {
                throw new LevelImportException($"{_level.Id}/level.json: feature \"{_level.Features[i].Name}\" has index {_level.Features[i].Index}; features are numbered from 0 in list order.");
            }

            // Added before the points, since Add looks up _features[i] at once.
            _features.Add(new Dictionary<string, PlacedElement>(StringComparer.Ordinal));
            foreach (var point in _level.Features[i].Points)
            {
                Add(i, point.Element, Roles.QuestionPoint(point));
            }

            // The trigger is drawn in the main scene, hence -1, while its role carries the index
            // of the close-up.
            Add(-1, _level.Features[i].Trigger, Roles.FeaturePoint(i));
        }

        foreach (var point in _level.Points)
        {
            Add(-1, point.Element, Roles.QuestionPoint(point));
        }

        // Collectibles listed inside a feature are copied with that feature's place filled in,
        // overriding whatever they state themselves, so both kinds go through CollectibleHome
        // alike.
        foreach (var collectible in _level.Collectibles.Concat(_level.Features.SelectMany((f, i) => f.Collectibles.Select(c => c with { Where = "feature", Feature = i }))))
        {
            Add(CollectibleHome(collectible), collectible.Element, Roles.CollectionPoint(collectible.Index));
        }

        foreach (var action in _level.Actions)
        {
            Add(-1, action.Element, Roles.ActionPoint(action, _level.Id)).ActionNodeKey = _keys.ActionNode(action.Element);
        }

        var finish = FinishAnimation.Check(_level.Finish, _level.Id);
        // The end marker has no role, so Place records no tap target for it. As Add refuses an id
        // twice, the marker cannot also be a point or a revealed element.
        Add(-1, finish.End, null);
        foreach (var id in finish.Reveal)
        {
            Add(-1, id, null, reveal: true);
        }

        var focus = FinishAnimation.FocusOf(finish);
        // The timeline binds the focus by its path in the main template, so an element that exists
        // only in a close-up is refused here.
        if (!_scene.ContainsKey(focus))
        {
            throw new LevelImportException($"{_level.Id}/level.json: \"finish\" focuses on \"{focus}\", which is no named element of the main scene; name the end marker, a revealed element or another element level.json lists.");
        }
    }

    /// <summary>
    /// Gives the index Add expects: -1 for the main scene, otherwise a position in _features that
    /// has been checked against the range.
    /// </summary>
    private int CollectibleHome(CollectibleFile collectible)
    {
        if (collectible.Where == "scene")
        {
            return -1;
        }

        if (collectible.Where == "feature" && collectible.Feature is { } feature && feature >= 0 && feature < _level.Features.Count)
        {
            return feature;
        }

        throw new LevelImportException($"{_level.Id}/level.json: collectible \"{collectible.Element}\" is \"where\": \"{collectible.Where}\" with feature {collectible.Feature?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"}; use \"scene\", or \"feature\" with the index of a listed feature.");
    }

    /// <summary>
    /// A negative feature means the main scene. An id must be new across the scene and the
    /// close-ups alike, which lets Find search by id alone: "door" named as a point and again under
    /// "reveal" throws.
    /// </summary>
    private PlacedElement Add(int feature, string id, JsonObject? role, bool reveal = false)
    {
        var home = feature < 0 ? _scene : _features[feature];
        if (string.IsNullOrEmpty(id) || _scene.ContainsKey(id) || _features.Any(f => f.ContainsKey(id)))
        {
            throw new LevelImportException($"{_level.Id}/level.json: the element \"{id}\" is named {(string.IsNullOrEmpty(id) ? "empty" : "twice")}; every named element is one object.");
        }

        var element = new PlacedElement(id, role) { Feature = feature, IsReveal = reveal };
        home[id] = element;
        return element;
    }

    private JsonObject BuildMain(SvgArt scene)
    {
        if (!scene.TopLevelGroupIds.SequenceEqual(Layers))
        {
            throw new LevelImportException($"{scene.Name}: the picture holds the groups [{string.Join(", ", scene.TopLevelGroupIds)}] at its top; it must hold exactly \"0\", \"1\" and \"2\", in that order.");
        }

        foreach (var element in _scene.Values)
        {
            if (!scene.Has(element.Id))
            {
                throw new LevelImportException($"{scene.Name}: no element has the id \"{element.Id}\" that level.json names.");
            }

            var layer = scene.TopLevelGroupOf(element.Id);
            if (element.IsReveal && layer is not ("0" or "2"))
            {
                throw new LevelImportException($"{scene.Name}: the revealed element \"{element.Id}\" sits in layer \"{layer}\"; the finished scene shows layers \"0\" and \"2\".");
            }

            // A revealed element gets one more level in its path, such as "L1/2/finish/tree"
            // against "L1/2/tree". It must agree with the nesting built below, because bindings
            // and references find objects by this path.
            element.Path = element.IsReveal ? $"{_level.Id}/{layer}/{FinishAnimation.RevealGroup}/{element.Id}" : $"{_level.Id}/{layer}/{element.Id}";
        }

        AttachTipRequirements();
        var space = new ArtSpace(scene.Width, scene.Height);
        // One counter runs through all three layers. With two elements in layer "0", its picture
        // takes 0, the elements 1 and 2, and the picture of layer "1" takes 3.
        var sorting = 0;
        var layers = new JsonArray();
        foreach (var layer in Layers)
        {
            Emit(_keys.Layer(layer), scene.CutWithout(layer, _scene.Keys));
            var layerPicture = TemplateObjects.Picture(_keys.Layer(layer), sorting++);
            var children = new JsonArray();
            var revealed = new JsonArray();
            // Sorted by place in the drawing, not by the order level.json names them, so
            // overlapping elements keep the stacking of the source picture.
            foreach (var element in _scene.Values.Where(e => scene.TopLevelGroupOf(e.Id) == layer).OrderBy(e => scene.OrderOf(e.Id)))
            {
                (element.IsReveal ? revealed : children).Add(Place(scene, space, element, sorting++));
            }

            if (revealed.Count > 0)
            {
                // Starts inactive; the finish timeline's activation track for this group switches
                // it on and leaves it active afterwards.
                children.Add(TemplateObjects.Node(FinishAnimation.RevealGroup, 0, 0, [], revealed, active: false));
            }

            if (layer == "0")
            {
                // Can be built while layers "1" and "2" are still to come, because it needs only
                // the paths set above and the art, not the finished nodes.
                children.Add(BuildFinish(scene, space));
            }

            layers.Add(TemplateObjects.Node(layer, 0, 0, [layerPicture], children));
        }

        // The layers draw the picture, so that hiding one hides its art; the whole picture gives the level its size.
        var whole = TemplateObjects.Picture(_keys.Source(_level.Scene), 0, enabled: false);
        return TemplateObjects.Node(_level.Id, 0, 0, [whole], layers);
    }

    private JsonObject BuildFinish(SvgArt scene, ArtSpace space)
    {
        // Not null here: FinishAnimation.Check in CollectRoles has already thrown for a level
        // without the block.
        var finish = _level.Finish!;
        var focus = _scene[FinishAnimation.FocusOf(finish)];
        var reveals = finish.Reveal.Select(id => _scene[id]).ToList();
        // Drops the last path segment to get the group: "L1/2/finish/tree" gives "L1/2/finish".
        // Reveals in the same layer thus share one group and one activation track.
        var groupOf = reveals.ToDictionary(r => r, r => r.Path[..r.Path.LastIndexOf('/')]);
        var box = ArtBounds.Of(scene.CutElement(focus.Id, withDecoration: true, opaque: true), scene.Width, scene.Height, $"{scene.Name}#{focus.Id}")
            ?? throw new LevelImportException($"{scene.Name}#{focus.Id}: the finish's focus draws nothing, so it has no place.");
        Emit(_keys.FinishTimeline, FinishAnimation.Timeline(finish, _level.Id, reveals, groupOf));
        return FinishAnimation.Node(finish, _keys.FinishTimeline, $"{_level.Id}/0", focus, reveals, groupOf, (space.X(box.CenterX), space.Y(box.CenterY)), SparkleSorting);
    }

    private JsonObject Place(SvgArt art, ArtSpace space, PlacedElement element, int sortingOrder)
    {
        // A marker without a picture is measured only to find its position; it emits no file and
        // records no tap target.
        if (!element.HasPicture)
        {
            var box = ArtBounds.Of(art.CutElement(element.Id, withDecoration: true, opaque: true), art.Width, art.Height, $"{art.Name}#{element.Id}")
                ?? throw new LevelImportException($"{art.Name}#{element.Id}: the marker draws nothing, so it has no place.");
            return TemplateObjects.Element(element, null, space, string.Empty, sortingOrder, box);
        }

        var cut = ElementCut.Measure(art, element.Id);
        Emit(_keys.Element(element.Id), cut.Svg);
        if (element.Role?["type"]?.GetValue<string>() is { } role)
        {
            // Keeps what follows the first slash of the art's name, so "L1/scene.svg" is recorded
            // as "scene.svg".
            _targets.Add(new TapTarget(art.Name[(art.Name.IndexOf('/') + 1)..], element.Id, role, cut.HitBox, cut.HitIsDecoration));
        }

        if (element.ActionNodeKey is { } nodeKey)
        {
            Emit(nodeKey, Roles.ActionNode($"{_level.Id}-{element.Id}"));
        }

        if (element.Role?["type"]?.GetValue<string>() == nameof(LevelCollectionPoint))
        {
            // The icon is cut around the hit box and without decoration, unlike the element's own
            // picture, so a glint does not widen it. The 2 pixels leave room for anti-aliased
            // edges.
            Emit(_keys.Icon(element.Id), art.CutElement(element.Id, withDecoration: false, opaque: false, cut.HitBox.Grown(2, art.Width, art.Height)));
        }

        return TemplateObjects.Element(element, cut, space, _keys.Element(element.Id), sortingOrder, null);
    }

    private void AttachTipRequirements()
    {
        foreach (var tip in _level.TipRequirements)
        {
            var owner = Find(tip.Element) ?? throw new LevelImportException($"{_level.Id}/level.json: the tip requirement names \"{tip.Element}\", which is no named element.");
            var requirements = new JsonArray();
            foreach (var requirement in tip.Requires)
            {
                var target = Find(requirement.Element) ?? throw new LevelImportException($"{_level.Id}/level.json: the tip requirement of \"{tip.Element}\" requires \"{requirement.Element}\", which is no named element.");
                // The index written in level.json must match where the element was actually
                // placed, with -1 standing for the main scene.
                if (target.Feature != requirement.Feature)
                {
                    throw new LevelImportException($"{_level.Id}/level.json: \"{requirement.Element}\" is given feature {requirement.Feature} but sits in {(target.Feature < 0 ? "the main scene (-1)" : $"feature {target.Feature}")}.");
                }

                if (target.Feature != owner.Feature)
                {
                    throw new LevelImportException($"{_level.Id}/level.json: \"{tip.Element}\" and its requirement \"{requirement.Element}\" are in different templates; a requirement must sit in the same scene or close-up.");
                }

                requirements.Add(new JsonObject { ["target"] = Json.Ref(target.Path), ["featureIndex"] = requirement.Feature });
            }

            owner.TipRequirements = Json.Component(nameof(TipRequirementSetting), new JsonObject { ["requirements"] = requirements });
        }
    }

    /// <summary>
    /// Ids are unique across the dictionaries, so at most one can match; an unknown id gives null,
    /// which the callers turn into an error.
    /// </summary>
    private PlacedElement? Find(string id) =>
        _scene.TryGetValue(id, out var found) ? found : _features.Select(f => f.GetValueOrDefault(id)).FirstOrDefault(e => e is not null);

    private JsonObject BuildFeatures()
    {
        var rootName = $"{_level.Id}-features";
        var features = new JsonArray();
        // Counts on across the close-ups: if the first has three elements, its background takes
        // 1000, they take 1001 to 1003, and the next background takes 1004.
        var sorting = FeatureSortingBase;
        for (var i = 0; i < _level.Features.Count; i++)
        {
            var feature = _level.Features[i];
            var art = LoadArt(feature.Svg);
            var objectName = $"feature-{feature.Name}";
            if (!art.Has(feature.Background))
            {
                throw new LevelImportException($"{art.Name}: no element has the background id \"{feature.Background}\".");
            }

            foreach (var element in _features[i].Values)
            {
                if (!art.Has(element.Id))
                {
                    throw new LevelImportException($"{art.Name}: no element has the id \"{element.Id}\" that level.json names.");
                }

                element.Path = $"{rootName}/{objectName}/{element.Id}";
            }

            var space = new ArtSpace(art.Width, art.Height);
            var backgroundKey = _keys.FeatureBackground(feature.Name);
            // With null in place of a layer, the cut is not limited to one group, and the
            // close-up's named elements are left out because Place gives each its own object.
            Emit(backgroundKey, art.CutWithout(null, _features[i].Keys));
            // Measured from the background element alone, so the collider below fits that shape
            // and not the whole canvas. On an 800 x 600 picture, a box centred at (500, 200) is
            // offset 100 pixels right and 100 up, divided by the pixels per unit.
            var background = ArtBounds.Of(art.CutElement(feature.Background, withDecoration: false, opaque: true), art.Width, art.Height, $"{art.Name}#{feature.Background}")
                ?? throw new LevelImportException($"{art.Name}#{feature.Background}: the background draws nothing.");
            var components = new JsonArray
            {
                TemplateObjects.Picture(backgroundKey, sorting++),
                Json.Component(nameof(Engine.Physics2D.BoxCollider2D), new JsonObject
                {
                    ["_size"] = Json.Vector(ArtSpace.Length(background.Width), ArtSpace.Length(background.Height)),
                    ["_offset"] = Json.Vector(space.X(background.CenterX), space.Y(background.CenterY)),
                }),
                Roles.Feature(i),
            };
            var children = new JsonArray();
            foreach (var element in _features[i].Values.OrderBy(e => art.OrderOf(e.Id)))
            {
                children.Add(Place(art, space, element, sorting++));
            }

            // Opened over the centre of the scene: the close-up's centre is the level's origin.
            features.Add(TemplateObjects.Node(objectName, 0, 0, components, children));
        }

        return TemplateObjects.Node(rootName, 0, 0, [], features);
    }
}
