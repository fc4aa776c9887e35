/*
 * Checks that animator controllers are read from JSON, written out with their clips included, and
 * refused with a reason when the JSON is inconsistent. The main test reads a source that only
 * names its clip, getting the clip through a callback, then writes it and reads the result with no
 * callback. Its assertions look at the second controller, so they cover reading and writing
 * together. The bad samples check only the error text.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Animating;

public sealed class AnimatorControllerFormatTests : EngineTestBase
{
    /// <summary>
    /// Given to the reader by the callback under the name "bob". Its last key sets a length of 2 s.
    /// </summary>
    private const string Clip = @"{ ""name"": ""bob"", ""wrapMode"": ""Loop"", ""curves"": [ { ""property"": ""localPosition.y"", ""keys"": [[0, 0], [2, 1]] } ] }";

    /// <summary>
    /// Both layers name the clip "bob", while the state "sway" has none. "sway" is also a
    /// parameter, so the two kinds of name must be looked up separately.
    /// </summary>
    private const string Source = @"{ ""name"": ""prop"",
  ""parameters"": [ { ""name"": ""sway"", ""type"": ""Trigger"" }, { ""name"": ""pace"", ""type"": ""Float"", ""default"": 1.5 },
                    { ""name"": ""n"", ""type"": ""Int"", ""default"": 2 }, { ""name"": ""on"", ""type"": ""Bool"", ""default"": true } ],
  ""layers"": [ { ""name"": ""Base"", ""defaultState"": ""sway"",
    ""states"": [ { ""name"": ""bob"", ""clip"": ""bob"", ""speedParameter"": ""pace"", ""tag"": ""idle"",
                    ""transitions"": [ { ""to"": ""sway"", ""hasExitTime"": true, ""exitTime"": 2, ""duration"": 0.5, ""fixedDuration"": false,
                                         ""interruption"": ""Destination"", ""conditions"": [ { ""parameter"": ""n"", ""mode"": ""Greater"", ""threshold"": 1 } ] } ] },
                  { ""name"": ""sway"", ""speed"": 2 } ],
    ""anyState"": [ { ""to"": ""bob"", ""canTransitionToSelf"": false, ""conditions"": [ { ""parameter"": ""sway"" } ] } ] },
   { ""name"": ""Top"", ""weight"": 0.25, ""blending"": ""Additive"", ""states"": [ { ""name"": ""bob"", ""clip"": ""bob"" } ] } ] }";

    [Fact]
    public void A_source_reads_with_its_clips_from_the_caller_and_writes_them_inside_itself()
    {
        int asked = 0;
        // The callback is how the reader obtains a clip it knows only by name; null means there is
        // no such clip.
        RuntimeAnimatorController? c = AnimatorControllerFormat.TryRead(Source, "prop.controller", n =>
        {
            asked++;
            return n == "bob" ? AnimationClipFormat.Read(Clip, "bob") : null;
        }, out string error);
        Assert.True(c != null, error);
        Assert.Equal(1, asked); // asked once, shared by both layers
        string baked = AnimatorControllerFormat.Write(c!);
        // With null in place of the callback, the clip can come only from the written text itself.
        RuntimeAnimatorController again = AnimatorControllerFormat.TryRead(baked, "prop", null, out error)!;
        Assert.True(again != null, error);
        // Comparing whole texts catches a setting that is written but lost or altered on reading,
        // even one not asserted below.
        Assert.Equal(baked, AnimatorControllerFormat.Write(again));

        Assert.Equal(new[] { "sway", "pace", "n", "on" }, again.parameters.Select(p => p.name));
        Assert.Equal(1.5f, again.parameters[1].defaultFloat);
        Assert.Equal(2, again.parameters[2].defaultInt);
        Assert.True(again.parameters[3].defaultBool);
        AnimatorControllerLayer l = again.layers[0];
        // "sway" is second in the list of states, so the named default must win over the first
        // entry.
        Assert.Equal("sway", l.defaultState!.name);
        AnimatorState bob = l.states[0];
        // The source has no separate switch for the speed parameter; naming one is enough to make
        // speedParameterActive true.
        Assert.Equal(("pace", true, "idle"), (bob.speedParameter, bob.speedParameterActive, bob.tag));
        AnimatorStateTransition t = bob.transitions.Single();
        Assert.Equal((true, 2f, 0.5f, false, TransitionInterruptionSource.Destination), (t.hasExitTime, t.exitTime, t.duration, t.hasFixedDuration, t.interruptionSource));
        // The target name has been resolved to the layer's own state object, not to an equal copy.
        Assert.Same(l.states[1], t.destinationState);
        Assert.Equal((AnimatorConditionMode.Greater, 1f, "n"), (t.conditions[0].mode, t.conditions[0].threshold, t.conditions[0].parameter));
        Assert.False(l.anyStateTransitions[0].canTransitionToSelf);
        Assert.Equal(2f, l.states[1].speed);
        Assert.Equal((0.25f, AnimatorLayerBlendingMode.Additive), (again.layers[1].defaultWeight, again.layers[1].blendingMode));
        // Layers that share a clip still share a single instance after the round trip, so the clip
        // is not duplicated for each state.
        Assert.Same(bob.motion, again.layers[1].states[0].motion);
        Assert.Equal(2f, ((AnimationClip)bob.motion!).length);
    }

    /// <summary>
    /// Names must resolve within the file: default states and transition targets to states,
    /// conditions to parameters, with a mode that suits the parameter's type. In the last row the
    /// broken clip is refused although no state uses it.
    /// </summary>
    [Theory]
    [InlineData(@"[]", "not a JSON object")]
    [InlineData(@"{ ""layers"": [] }", "at least one layer")]
    [InlineData(@"{ ""layers"": [ { ""states"": [ { ""name"": ""a"", ""clip"": ""none"" } ] } ] }", "no clip 'none'")]
    [InlineData(@"{ ""layers"": [ { ""states"": [ { ""name"": ""a"" }, { ""name"": ""a"" } ] } ] }", "'a' is given twice")]
    [InlineData(@"{ ""layers"": [ { ""defaultState"": ""b"", ""states"": [ { ""name"": ""a"" } ] } ] }", "no default state 'b'")]
    [InlineData(@"{ ""layers"": [ { ""states"": [ { ""name"": ""a"", ""transitions"": [ { ""to"": ""b"" } ] } ] } ] }", "goes to 'b'")]
    [InlineData(@"{ ""layers"": [ { ""states"": [ { ""name"": ""a"", ""transitions"": [ { ""to"": ""a"", ""conditions"": [ { ""parameter"": ""x"" } ] } ] } ] } ] }", "'x', which is not a parameter")]
    [InlineData(@"{ ""parameters"": [ { ""name"": ""f"", ""type"": ""Float"" } ], ""layers"": [ { ""states"": [ { ""name"": ""a"", ""transitions"": [ { ""to"": ""a"", ""conditions"": [ { ""parameter"": ""f"", ""mode"": ""If"" } ] } ] } ] } ] }", "cannot test the Float")]
    [InlineData(@"{ ""parameters"": [ { ""name"": ""f"", ""type"": ""Vector"" } ], ""layers"": [ { ""states"": [ { ""name"": ""a"" } ] } ] }", "unknown type")]
    [InlineData(@"{ ""layers"": [ { ""blending"": ""Multiply"", ""states"": [ { ""name"": ""a"" } ] } ] }", "unknown blending")]
    [InlineData(@"{ ""clips"": { ""c"": { ""curves"": 3 } }, ""layers"": [ { ""states"": [ { ""name"": ""a"" } ] } ] }", "clip 'c'")]
    public void Bad_files_are_refused_with_the_reason(string json, string reason)
    {
        // The callback finds nothing, which matters only to the row that asks for the clip 'none';
        // the other rows name no outside clip and fail for their own reason.
        Assert.Null(AnimatorControllerFormat.TryRead(json, "bad", _ => null, out string error));
        Assert.Contains(reason, error);
    }
}
