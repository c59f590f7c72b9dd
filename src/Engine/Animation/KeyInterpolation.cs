namespace Tessamoor.Engine.Animation;

/// <summary>How a curve's value travels from one key to the next.</summary>
public enum KeyInterpolation
{
    /// <summary>A straight line between the two keys.</summary>
    Linear,

    /// <summary>
    /// A cubic that leaves and enters each key along the slope between its neighbours; at the first and the last key of
    /// the curve the slope is flat, so two smooth keys ease in and out.
    /// </summary>
    Smooth,
}
