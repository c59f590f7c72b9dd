/*
 * Builds the JSON nodes that stand for level objects in a template. Element chooses between three
 * shapes: a bare place for a marker, a picture alone for an element without a role, and a picture
 * with hit box, role and optional extras for the rest. Each shape ends in Node, which leaves out
 * whatever is empty or at its default.
 */
using System.Text.Json.Nodes;
using Tessamoor.Engine.Physics2D;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.LevelImporter;

/// <summary>Template nodes for level objects: a picture with its hit box and level component, placed in its art's space.</summary>
public static class TemplateObjects
{
    /// <summary>
    /// A key is written only when it says something: no transform when x and y are both 0, no
    /// components or children when the list is empty, and no active when it is null.
    /// </summary>
    public static JsonObject Node(string name, decimal x, decimal y, JsonArray components, JsonArray? children = null, bool? active = null)
    {
        var node = new JsonObject { ["name"] = name };
        if (active is { } value)
        {
            node["active"] = value;
        }

        if (x != 0 || y != 0)
        {
            node["transform"] = new JsonObject { ["position"] = Json.Vector(x, y, 0) };
        }

        if (components.Count > 0)
        {
            node["components"] = components;
        }

        if (children is { Count: > 0 })
        {
            node["children"] = children;
        }

        return node;
    }

    public static JsonObject Picture(string key, int sortingOrder, bool? enabled = null) =>
        Json.Component(nameof(SpriteRenderer), new JsonObject { ["_sprite"] = Json.Asset(key), ["_sortingOrder"] = sortingOrder }, enabled);

    /// <summary>The element's object sits at its picture's centre; the hit box is offset to where the drawing (without decoration) is.</summary>
    public static JsonObject Element(PlacedElement element, ElementCut? cut, ArtSpace space, string pictureKey, int sortingOrder, PixelBox? marker)
    {
        var components = new JsonArray();
        // Without a cut the caller must pass a marker box; its centre becomes the object's place.
        if (cut is null)
        {
            var box = marker!.Value;
            return Node(element.Id, space.X(box.CenterX), space.Y(box.CenterY), components);
        }

        components.Add(Picture(pictureKey, sortingOrder));
        if (element.Role is null)
        {
            // A revealed element is only looked at.
            return Node(element.Id, space.X(cut.SpriteBox.CenterX), space.Y(cut.SpriteBox.CenterY), components);
        }

        // The object sits at the sprite's centre, so the collider's offset is the hit centre minus
        // the sprite centre, both converted by the art space first. Where the two centres agree,
        // the offset is 0.
        var hit = cut.HitBox;
        components.Add(Json.Component(nameof(BoxCollider2D), new JsonObject
        {
            ["_size"] = Json.Vector(ArtSpace.Length(hit.Width), ArtSpace.Length(hit.Height)),
            ["_offset"] = Json.Vector(space.X(hit.CenterX) - space.X(cut.SpriteBox.CenterX), space.Y(hit.CenterY) - space.Y(cut.SpriteBox.CenterY)),
        }));
        // Cloned because a JSON node can have only one parent; the element keeps its own copy for
        // further use.
        components.Add(element.Role!.DeepClone());
        if (element.ActionNodeKey is { } nodeKey)
        {
            // The flow refers to the object by element.Path, so the path has to be set before this
            // call.
            foreach (var component in Roles.ActionFlow(element.Path, nodeKey))
            {
                components.Add(component);
            }
        }

        if (element.TipRequirements is not null)
        {
            components.Add(element.TipRequirements.DeepClone());
        }

        return Node(element.Id, space.X(cut.SpriteBox.CenterX), space.Y(cut.SpriteBox.CenterY), components);
    }
}
