-- demo.clipfx: a prop above the marker that bobs and turns, cross-fading every four seconds to a sway and back
-- (the two clips of the clip bundle), and a stream of sparks rising from the marker and left behind as it walks.
local CLIP_BUNDLE = "assets/art/clips.vessarn"
local CLIPS = { "prop_bob", "prop_sway" }
local FADE = 1.0

local clipfx = {}

-- The prop and the sparks sit on the marker; a scene without one (the game's start scene) puts the sparks on the
-- hero, made from a copy of the water plane with its mesh hidden, and has no prop.
local marker = GameObject:Find("Marker")
local body = marker ~= nil and marker:Gettransform():Find("Body") or nil
local withProp = body ~= nil
if body == nil then
  marker = GameObject:Find("Hero")
  body = GameObject:Find("Map/Background/Waters/WaterPlane")
  body = body ~= nil and body:Gettransform() or nil
end
if marker == nil or body == nil then
  LogLua("demo.clipfx: this scene has no marker, no prop")
  return clipfx
end

-- The scripts have no constructor for scene objects: both start as copies of the marker's cube. The root only
-- places and sizes the prop (its cube hidden); the prop itself is what the clips move, at scale 1 under it.
local function copyUnder(parent, name)
  local go = Object:Instantiate(body:GetgameObject())
  go:Setname(name)
  local t = go:Gettransform()
  t:SetParent(parent, false)
  t:SetlocalPosition(Vector3(0, 0, 0))
  t:SetlocalEulerAngles(Vector3(0, 0, 0))
  t:SetlocalScale(Vector3(1, 1, 1))
  return go, t
end

-- The screen shows the effects only while it is open on the screens bar.
local effects = {}
local shown = false
function clipfx.show()
  shown = true
  for _, go in ipairs(effects) do go:SetActive(true) end
end
function clipfx.hide()
  shown = false
  for _, go in ipairs(effects) do go:SetActive(false) end
end

-- Sparks: the effect template of the art bundle (a cone of sparks that sweeps round, fades from pale to deep
-- orange, shrinks and drifts in a noise field), emitted upwards (the emitter's forward turned to the sky) and
-- living in the world.
ResourceManager:GetInstance():LoadInstanceAsset("assets/art/effects.vessarn", "Sparks", "GameObject", function(sparks)
  if sparks == nil then
    LogWarningLua("demo.clipfx: the sparks did not load")
    return
  end
  local t = sparks:Gettransform()
  t:SetParent(marker:Gettransform(), false)
  t:SetlocalPosition(Vector3(0, 170, 0))
  t:SetlocalEulerAngles(Vector3(-90, 0, 0))
  table.insert(effects, sparks)
  sparks:SetActive(shown)
  LogLua("demo.clipfx: sparks playing")
end)
require("demo.screens").register("effects", "Effects", clipfx)
if not withProp then
  return clipfx
end

local root, rootT = copyUnder(marker:Gettransform(), "PropRoot")
rootT:SetlocalPosition(Vector3(0, 240, 0))
rootT:SetlocalScale(Vector3(60, 60, 60))
root:GetComponent("MeshRenderer"):Setenabled(false)
local prop = copyUnder(rootT, "Prop")
table.insert(effects, root)
root:SetActive(false)

local animation = prop:AddComponent("Animation")
local loaded = 0
local current = 1

local function startCrossFades()
  animation:Play(CLIPS[1])
  LuaLooper:GetInstance():ScheduleAlways(function()
    current = 3 - current
    animation:CrossFade(CLIPS[current], FADE)
  end, 4, 4, false)
  LogLua("demo.clipfx: prop animating, cross-fading every 4 s")
end

local rm = ResourceManager:GetInstance()
for _, name in ipairs(CLIPS) do
  rm:LoadAsset(CLIP_BUNDLE, name, "AnimationClip", function(clip)
    if clip == nil then
      LogWarningLua("demo.clipfx: the clip " .. name .. " did not load")
      return
    end
    animation:AddClip(clip, name)
    loaded = loaded + 1
    if loaded == #CLIPS then startCrossFades() end
  end)
end

return clipfx
