/*
 * Each Accumulate adds one sampled clip to running sums, with the total weight kept beside each
 * target, and nothing is divided by that weight until a later step. Clear must come first, to size
 * the arrays for the layout and zero them. From there a buffer goes one of two ways:
 * ResolveOverRest makes it a full pose, ApplyLayer blends other buffers' sums onto that and
 * WriteAll sends it out, or WriteDriven blends the raw sums straight into what the targets already
 * hold. The arrays are indexed by the layout's target numbers, so the steps of one pose, and the
 * layers applied to it, must share a layout.
 */
using System.Numerics;

namespace Skirmish.Platform.Animation;

/// <summary>
/// Weighted sums of sampled clips over a <see cref="PoseLayout"/>'s targets, and the blending of one such sum onto
/// another (layers) and onto the transforms.
/// </summary>
internal sealed class PoseBuffer
{
    /// <summary>
    /// The six transform arrays grow together and may be longer than the layout needs; entries past
    /// its TransformCount are leftovers and must not be read.
    /// </summary>
    public Vector3[] Position = [];
    public float[] PositionWeight = [];
    public Quaternion[] Rotation = [];
    public float[] RotationWeight = [];
    public Vector3[] Scale = [];
    public float[] ScaleWeight = [];
    /// <summary>
    /// Values is flat: a float target owns Width numbers from its Offset. ValueWeight has one entry
    /// per target, not per number.
    /// </summary>
    public float[] Values = [];
    public float[] ValueWeight = [];

    public void Clear(PoseLayout layout)
    {
        var n = layout.TransformCount;
        if (Position.Length < n)
        {
            // At least doubling keeps regrowth rare: a length of 40 that must hold 50 becomes 80,
            // while an empty array becomes exactly n.
            var size = Math.Max(n, Position.Length * 2);
            Array.Resize(ref Position, size);
            Array.Resize(ref PositionWeight, size);
            Array.Resize(ref Rotation, size);
            Array.Resize(ref RotationWeight, size);
            Array.Resize(ref Scale, size);
            Array.Resize(ref ScaleWeight, size);
        }

        if (Values.Length < layout.FloatWidth)
        {
            Array.Resize(ref Values, Math.Max(layout.FloatWidth, Values.Length * 2));
        }

        // Checked apart from Values because it counts targets while Values counts their
        // components.
        if (ValueWeight.Length < layout.Floats.Count)
        {
            Array.Resize(ref ValueWeight, Math.Max(layout.Floats.Count, ValueWeight.Length * 2));
        }

        // Resizing keeps old contents, so the used range is zeroed even after growth. Rotations
        // start as the zero quaternion, not identity, because they are sums too.
        Array.Clear(Position, 0, n);
        Array.Clear(PositionWeight, 0, n);
        Array.Clear(Rotation, 0, n);
        Array.Clear(RotationWeight, 0, n);
        Array.Clear(Scale, 0, n);
        Array.Clear(ScaleWeight, 0, n);
        Array.Clear(Values, 0, layout.FloatWidth);
        Array.Clear(ValueWeight, 0, layout.Floats.Count);
    }

    /// <summary>
    /// Adds <paramref name="bound"/> sampled at <paramref name="time"/> (seconds, already wrapped) with
    /// <paramref name="weight"/>. Additive sampling adds the change from the clip's first frame instead.
    /// Targets outside <paramref name="mask"/> are skipped.
    /// </summary>
    public void Accumulate(PoseLayout layout, BoundClip bound, float time, float weight, bool[]? mask, bool additive, ClipSamples? samples = null)
    {
        if (weight <= 0f)
        {
            return;
        }

        // Readings shared with other animators at the same clip and time; an additive layer reads its own.
        var reading = additive ? null : samples?.For(bound.Clip, time);
        var curves = bound.Clip.TransformCurves;
        for (var i = 0; i < curves.Count; i++)
        {
            // TransformTargets runs parallel to the clip's curves. A negative entry has no target
            // here, a null mask admits every transform, and a target beyond the mask's end counts
            // as masked out.
            var target = bound.TransformTargets[i];
            if (target < 0 || (mask is not null && (target >= mask.Length || !mask[target])))
            {
                continue;
            }

            var set = curves[i];
            if (set.HasPosition)
            {
                var rest = layout.RestPosition[target];
                Vector3 p;
                // The shared store is keyed by clip and time, not by layout, so only values that
                // do not hang on this layout's rest pose belong in it; PositionKeyed is the gate
                // for that.
                if (reading is not null && set.PositionKeyed)
                {
                    // The first animator to need this bone fills the slot and sets its bit; later
                    // ones at the same clip and time take the stored value.
                    if ((reading.Read[i] & ClipSamples.Reading.PositionRead) == 0)
                    {
                        reading.Position[i] = set.SamplePosition(time, rest);
                        reading.Read[i] |= ClipSamples.Reading.PositionRead;
                    }

                    p = reading.Position[i];
                }
                else
                {
                    p = set.SamplePosition(time, rest);
                }

                if (additive)
                {
                    // The change is measured from time 0: a position of 1.2 now and 1.0 at time 0
                    // adds 0.2 times the weight.
                    p -= set.SamplePosition(0f, rest);
                }

                Position[target] += weight * p;
                PositionWeight[target] += weight;
            }

            if (set.HasRotation)
            {
                var rest = layout.RestRotation[target];
                Quaternion q;
                if (reading is not null && set.HasQuaternion && set.QuaternionKeyed)
                {
                    // Rotation has its own bit, so either channel can be read without the other.
                    if ((reading.Read[i] & ClipSamples.Reading.RotationRead) == 0)
                    {
                        reading.Rotation[i] = set.RawQuaternion(time, rest);
                        reading.Read[i] |= ClipSamples.Reading.RotationRead;
                    }

                    // The raw value is shared and made unit length here, because that step takes
                    // this layout's own rest rotation.
                    q = TransformCurves.UnitRotation(reading.Rotation[i], rest);
                }
                else
                {
                    q = set.SampleRotation(time, rest, layout.RestEuler[target]);
                }

                var reference = rest;
                if (additive)
                {
                    // The inverse on the left gives the turn d for which first * d = q. ApplyLayer
                    // multiplies on the right to match; changing one order without the other would
                    // turn bones about the wrong axes.
                    q = Quaternion.Normalize(Quaternion.Inverse(set.SampleRotation(0f, rest, layout.RestEuler[target])) * q);
                    reference = Quaternion.Identity;
                }

                // Sum on one hemisphere, or opposite signs of one rotation cancel out.
                var against = RotationWeight[target] > 0f ? Rotation[target] : reference;
                // q and -q are the same rotation. The first clip takes its sign from the
                // reference, later ones from the running sum: (0,0,0,1) and (0,0,0,-1) at equal
                // weight would otherwise add up to zero.
                if (Quaternion.Dot(against, q) < 0f)
                {
                    q = -q;
                }

                Rotation[target] += q * weight;
                RotationWeight[target] += weight;
            }

            if (set.HasScale)
            {
                var rest = layout.RestScale[target];
                var s = set.SampleScale(time, rest);
                if (additive)
                {
                    // Additive scale is a difference, not a ratio: 1.5 now against 1.0 at time 0
                    // adds 0.5 times the weight.
                    s -= set.SampleScale(0f, rest);
                }

                Scale[target] += weight * s;
                ScaleWeight[target] += weight;
            }
        }

        var props = bound.Clip.Properties;
        for (var i = 0; i < props.Count; i++)
        {
            // The mask is indexed by transform target, so it is not consulted here and float
            // properties are added whatever it holds.
            var target = bound.FloatTargets[i];
            if (target < 0)
            {
                continue;
            }

            var p = props[i];
            var offset = layout.Floats[target].Offset;
            for (var c = 0; c < p.Width; c++)
            {
                var v = p.Curves[c].Evaluate(time);
                if (additive)
                {
                    v -= p.Curves[c].Evaluate(0f);
                }

                Values[offset + c] += weight * v;
            }

            // Added once per target, after its components; adding it inside the loop would count a
            // three-wide value three times.
            ValueWeight[target] += weight;
        }
    }

    /// <summary>Turns the sums into a full pose: where clips cover less than all the weight, the rest pose fills in.</summary>
    public void ResolveOverRest(PoseLayout layout)
    {
        var n = layout.TransformCount;
        for (var t = 0; t < n; t++)
        {
            Position[t] = Fill(Position[t], PositionWeight[t], layout.RestPosition[t]);
            Scale[t] = Fill(Scale[t], ScaleWeight[t], layout.RestScale[t]);
            Rotation[t] = FillRotation(Rotation[t], RotationWeight[t], layout.RestRotation[t]);
            // The entries are now finished values, and a weight of 1 says so: dividing by it later
            // changes nothing.
            PositionWeight[t] = RotationWeight[t] = ScaleWeight[t] = 1f;
        }

        var floats = layout.Floats;
        for (var f = 0; f < floats.Count; f++)
        {
            var target = floats[f];
            var w = ValueWeight[f];
            for (var c = 0; c < target.Width; c++)
            {
                var i = target.Offset + c;
                // The same rule as Fill, with the binding's defaults as the rest: a sum of 2 at
                // weight 0.25 over a default of 4 gives 2 + 0.75 * 4 = 5.
                Values[i] = w >= 1f ? Values[i] / w : Values[i] + ((1f - w) * target.Source.Defaults[c]);
            }

            ValueWeight[f] = 1f;
        }
    }

    /// <summary>Blends a layer's sums onto this full pose: over it by <paramref name="layerWeight"/>, or added to it.</summary>
    public void ApplyLayer(PoseLayout layout, PoseBuffer layer, float layerWeight, bool additive)
    {
        if (layerWeight <= 0f)
        {
            return;
        }

        var n = layout.TransformCount;
        for (var t = 0; t < n; t++)
        {
            var pw = layer.PositionWeight[t];
            if (pw > 0f)
            {
                // Used by the additive case only. Dividing by at least 1 averages an excess of
                // weight but leaves a partial sum partial, so a half-weighted change stays half as
                // large.
                var v = layer.Position[t] / MathF.Max(pw, 1f);
                // Overriding takes the clips' true average and lets their coverage limit the pull:
                // layer weight 0.5 with clip weight 0.5 moves a quarter of the way, and the pose
                // below shows through for the rest.
                Position[t] = additive ? Position[t] + (layerWeight * v) : Vector3.Lerp(Position[t], layer.Position[t] / pw, layerWeight * MathF.Min(pw, 1f));
            }

            var rw = layer.RotationWeight[t];
            if (rw > 0f)
            {
                if (additive)
                {
                    // Missing weight is filled with identity, meaning no turn, so a partly
                    // weighted change is a smaller one.
                    var delta = FillRotation(layer.Rotation[t], rw, Quaternion.Identity);
                    Rotation[t] = Quaternion.Normalize(Rotation[t] * Quat.Slerp(Quaternion.Identity, delta, layerWeight));
                }
                else
                {
                    // Normalising removes the summed weight, which comes back as the blend factor
                    // on the next line.
                    var q = Quaternion.Normalize(layer.Rotation[t]);
                    Rotation[t] = Quat.Slerp(Rotation[t], q, layerWeight * MathF.Min(rw, 1f));
                }
            }

            var sw = layer.ScaleWeight[t];
            if (sw > 0f)
            {
                var v = layer.Scale[t] / MathF.Max(sw, 1f);
                Scale[t] = additive ? Scale[t] + (layerWeight * v) : Vector3.Lerp(Scale[t], layer.Scale[t] / sw, layerWeight * MathF.Min(sw, 1f));
            }
        }

        var floats = layout.Floats;
        for (var f = 0; f < floats.Count; f++)
        {
            var w = layer.ValueWeight[f];
            if (w <= 0f)
            {
                continue;
            }

            var target = floats[f];
            for (var c = 0; c < target.Width; c++)
            {
                var i = target.Offset + c;
                // With a base of 10, a sum of 3 at weight 0.5 and layer weight 1, overriding
                // averages to 6 and goes half way, giving 8.
                Values[i] = additive
                    ? Values[i] + (layerWeight * layer.Values[i] / MathF.Max(w, 1f))
                    : Values[i] + ((layer.Values[i] / w) - Values[i]) * (layerWeight * MathF.Min(w, 1f));
            }
        }
    }

    /// <summary>Writes a full pose to every target (the animator owns its targets outright).</summary>
    public void WriteAll(PoseLayout layout)
    {
        var n = layout.TransformCount;
        for (var t = 0; t < n; t++)
        {
            var tr = layout.Transforms[t];
            if (tr.IsDestroyed)
            {
                continue;
            }

            // Position, rotation and scale are used as they stand, without their weights, so the
            // buffer must be resolved first. The flags hold back channels the layout does not
            // write, which would otherwise receive the rest pose.
            WriteTransform(tr, layout.WritesPosition[t], Position[t], layout.WritesRotation[t], Rotation[t], layout.WritesScale[t], Scale[t]);
        }

        WriteValues(layout, onlyDriven: false);
    }

    /// <summary>
    /// Writes only what this frame's clips drive; where they cover less than all the weight the pose keeps part of
    /// what it had (a fade in from the current pose).
    /// </summary>
    public void WriteDriven(PoseLayout layout)
    {
        var n = layout.TransformCount;
        for (var t = 0; t < n; t++)
        {
            var tr = layout.Transforms[t];
            var pw = PositionWeight[t];
            var rw = RotationWeight[t];
            var sw = ScaleWeight[t];
            if (tr.IsDestroyed || (pw <= 0f && rw <= 0f && sw <= 0f))
            {
                continue;
            }

            // The blend starts from what the transform holds now: at weight 0.25 it moves a
            // quarter of the way to the clips' average. Channels without weight are passed on as
            // not to be written.
            var p = pw > 0f ? Vector3.Lerp(tr.LocalPosition, Position[t] / pw, MathF.Min(pw, 1f)) : tr.LocalPosition;
            var q = rw > 0f ? Quat.Slerp(tr.LocalRotation, Quaternion.Normalize(Rotation[t]), MathF.Min(rw, 1f)) : tr.LocalRotation;
            var s = sw > 0f ? Vector3.Lerp(tr.LocalScale, Scale[t] / sw, MathF.Min(sw, 1f)) : tr.LocalScale;
            WriteTransform(tr, pw > 0f, p, rw > 0f, q, sw > 0f, s);
        }

        var floats = layout.Floats;
        for (var f = 0; f < floats.Count; f++)
        {
            var w = ValueWeight[f];
            if (w <= 0f)
            {
                continue;
            }

            var target = floats[f];
            for (var c = 0; c < target.Width; c++)
            {
                var i = target.Offset + c;
                // Starts from the values last written, not from the component: Last 10, average 20
                // and weight 0.25 give 12.5. Last is updated only in WriteValues, after this
                // blend.
                Values[i] = target.Last[c] + (((Values[i] / w) - target.Last[c]) * MathF.Min(w, 1f));
            }

            ValueWeight[f] = 1f;
        }

        WriteValues(layout, onlyDriven: true);
    }

    private void WriteValues(PoseLayout layout, bool onlyDriven)
    {
        var floats = layout.Floats;
        for (var f = 0; f < floats.Count; f++)
        {
            if (onlyDriven && ValueWeight[f] <= 0f)
            {
                continue;
            }

            var target = floats[f];
            var sink = layout.SinkOf(target);
            var values = Values.AsSpan(target.Offset, target.Width);
            // Last is kept up to date even when there is no sink, so a later fade starts from the
            // right numbers. The sink gets a view into Values, not a copy.
            values.CopyTo(target.Last);
            sink?.Write(values);
        }
    }

    private static void WriteTransform(Transform tr, bool writePosition, Vector3 position, bool writeRotation, Quaternion rotation, bool writeScale, Vector3 scale)
    {
        // Unchanged values are not written, so a frozen pose leaves the transforms' change stamps alone.
        var posChanged = writePosition && tr.LocalPosition != position;
        // The comparison is exact, with no tolerance, so even the negated quaternion of the same
        // rotation counts as a change.
        var rotChanged = writeRotation && tr.LocalRotation != rotation;
        if (posChanged && rotChanged)
        {
            tr.SetLocalPositionAndRotation(position, rotation);
        }
        else if (posChanged)
        {
            tr.LocalPosition = position;
        }
        else if (rotChanged)
        {
            tr.LocalRotation = rotation;
        }

        if (writeScale && tr.LocalScale != scale)
        {
            tr.LocalScale = scale;
        }
    }

    /// <summary>
    /// Weight 2 with sum 6 averages to 3; weight 0 returns the rest untouched.
    /// </summary>
    private static Vector3 Fill(Vector3 sum, float weight, Vector3 rest)
        => weight >= 1f ? sum / weight : sum + ((1f - weight) * rest);

    private static Quaternion FillRotation(Quaternion sum, float weight, Quaternion rest)
    {
        if (weight <= 0f)
        {
            return rest;
        }

        if (weight < 1f)
        {
            // The rest is flipped to the sum's hemisphere first, or its share would work against
            // the clips instead of completing them.
            if (Quaternion.Dot(sum, rest) < 0f)
            {
                rest = -rest;
            }

            sum += rest * (1f - weight);
        }

        var len = sum.Length();
        // No division by weight is needed, since scaling to unit length removes it. A sum that has
        // cancelled to almost nothing has no direction, so the rest is returned.
        return len > 1e-8f ? sum * (1f / len) : rest;
    }
}
