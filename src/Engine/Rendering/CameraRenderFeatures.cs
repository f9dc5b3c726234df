namespace Engine.Rendering;

/// <summary>
/// What a host draws for one camera under the quality level in force, decided in one place so that every
/// host draws the same (see <see cref="RenderWorld.FeaturesFor"/>).
///
/// A camera's depth texture is what the two soft extras come with: a depth pass before the camera's
/// colours records how far the visible surface is at every pixel, and the blob shadows then lie on the
/// surface the camera sees, fading over its lowest part instead of stopping at a hard rim; fog fades
/// surfaces by their distance (worked out as each surface is drawn, so it needs no pass of its own).
/// Without a depth texture the shadows are hard discs on the ground and there is no fog.
/// </summary>
/// <param name="DepthPass">The camera renders its depth texture: it asks for one and something this frame reads it.</param>
/// <param name="Shadows">Blob shadows are drawn.</param>
/// <param name="SoftShadows">The blob shadows are the soft ones that read the depth texture; otherwise hard discs.</param>
/// <param name="Fog">Surfaces fade into the fog colour with their distance from the camera.</param>
/// <param name="Effects">Particles and trails are drawn.</param>
public readonly record struct CameraRenderFeatures(bool DepthPass, bool Shadows, bool SoftShadows, bool Fog, bool Effects);
