/*
 * Pairs the image name of each editor mark with the name used while it is selected; a caller takes
 * a pair from the static fields, or by rotation through GetAnchor, then asks it for one name. Only
 * strings are handed out, and no image is loaded here.
 */
using Engine.Rendering;

namespace Gameplay.Blueprints;

/// <summary>The file names of the editor marks for joints and anchors, plain and selected.</summary>
public static class GizmoIcons
{
    /// <summary>
    /// A default value skips both constructors, so Get returns null for it.
    /// </summary>
    public readonly struct Icon
    {
        public readonly string icon;
        public readonly string selectedIcon;

        public Icon(string icon, string selectedIcon)
        {
            this.icon = icon;
            this.selectedIcon = selectedIcon;
        }

        /// <summary>
        /// One name serves both states, so Get gives the same string either way.
        /// </summary>
        public Icon(string icon) : this(icon, icon) { }

        public string Get(bool isSelected) => isSelected ? selectedIcon : icon;
    }

    public static readonly Icon FixedJoint = new("FixedJoint.png", "FixedJointSelected.png");
    public static readonly Icon FixedJointBlock = new("FixedJointBlock.png", "FixedJointBlockSelected.png");
    public static readonly Icon HingeJoint = new("HingeJoint.png", "HingeJointSelected.png");
    public static readonly Icon HingeJointBlock = new("HingeJointBlock.png", "HingeJointBlockSelected.png");
    /// <summary>
    /// The four anchors follow clockwise quarter turns from 0: GetAnchor(1) gives AnchorBottom,
    /// while 5 is not wrapped to 1.
    /// </summary>
    public static readonly Icon AnchorRight = new("AnchorRight.png", "AnchorRightSelected.png");
    public static readonly Icon AnchorBottom = new("AnchorBottom.png", "AnchorBottomSelected.png");
    public static readonly Icon AnchorLeft = new("AnchorLeft.png", "AnchorLeftSelected.png");
    public static readonly Icon AnchorTop = new("AnchorTop.png", "AnchorTopSelected.png");
    /// <summary>
    /// GetAnchor never returns this one, so it is reached only by name.
    /// </summary>
    public static readonly Icon Point = new("Point.png", "PointSelected.png");

    /// <summary>The colour of selected editor marks.</summary>
    public static readonly Color SelectedColor = new Color32(0, 199, 211, 255);

    /// <summary>The anchor mark for a quarter-turn rotation; anything but 0 to 3 faces right.</summary>
    public static Icon GetAnchor(int rotation) => rotation switch
    {
        1 => AnchorBottom,
        2 => AnchorLeft,
        3 => AnchorTop,
        _ => AnchorRight,
    };
}
