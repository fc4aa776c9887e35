-- demo.clipfx: a prop above the marker that bobs and turns and sways (its animator's controller cross-fades between
-- the two clips of the clip bundle), a label and a waving banner by it, a stream of sparks rising from the marker
-- and left behind as it walks, and the first of the townsfolk fading to a ghost while the screen is open (the map
-- shows through it).
local CONTROLLER_BUNDLE = "assets/art/controllers.vessarn"
local BANNER_BUNDLE = "assets/art/banner.vessarn"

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

-- The townsperson that fades: its material effect, added the first time the screen opens after it is there.
local GHOST = 0.3
local ghostFx = nil
local function townsperson()
  if ghostFx == nil then
    local t = GameObject:Find("Townsfolk/Row/hero 0")
    if t ~= nil then
      ghostFx = t:GetComponent("ModelMaterial_GS") or t:AddComponent("ModelMaterial_GS")
    end
  end
  return ghostFx
end

-- The screen shows the effects only while it is open on the screens bar.
local effects = {}
local onShow = {}
local shown = false
function clipfx.show()
  shown = true
  for _, go in ipairs(effects) do go:SetActive(true) end
  for _, f in ipairs(onShow) do f() end
  local fx = townsperson()
  if fx ~= nil then
    fx:DoAlpha(GHOST, 0.5)
    LogLua("demo.clipfx: a townsperson fades to a ghost")
  end
end
function clipfx.hide()
  shown = false
  for _, go in ipairs(effects) do go:SetActive(false) end
  if ghostFx ~= nil then ghostFx:DoAlpha(1, 0.5) end
end

-- Sparks: the effect template of the art bundle (a cone of sparks that sweeps round, fades from pale to deep
-- orange, shrinks and drifts in a noise field), emitted upwards (the emitter's forward turned to the sky) and
-- living in the world; they play, and hum, while the screen is open.
ResourceManager:GetInstance():LoadInstanceAsset("assets/art/effects.vessarn", "Sparks", "GameObject", function(sparks)
  if sparks == nil then
    LogWarningLua("demo.clipfx: the sparks did not load")
    return
  end
  local t = sparks:Gettransform()
  t:SetParent(marker:Gettransform(), false)
  t:SetlocalPosition(Vector3(0, 170, 0))
  t:SetlocalEulerAngles(Vector3(-90, 0, 0))
  -- Their hum, heard from the camera: a 440 Hz tone the script writes itself, one second that loops, fading
  -- with the distance as the camera follows the hero away from the marker.
  local rate = 22050
  local samples = {}
  for i = 1, rate do
    samples[i] = 0.4 * math.sin(2 * math.pi * 440 * (i - 1) / rate)
  end
  local hum = AudioClip:Create("hum", rate, 1, rate, false)
  hum:SetData(samples, 0)
  local source = sparks:AddComponent("AudioSource")
  source:Setclip(hum)
  source:Setloop(true)
  source:SetspatialBlend(1)
  -- The map camera hangs some 2,800 units from the marker: full volume within 2,600, silence at 3,600 (linear).
  source:SetrolloffMode(1)
  source:SetminDistance(2600)
  source:SetmaxDistance(3600)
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

local rm = ResourceManager:GetInstance()

-- The prop plays the controller "prop" of the controller bundle: its bob loops twice, then cross-fades to the sway
-- at its exit time and back at the sway's. Each time the screen opens, the prop's retry effect plays its animator's
-- first state again from the start.
local animator = prop:AddComponent("Animator")
local retry = prop:AddComponent("RetryEffect")
rm:LoadAsset(CONTROLLER_BUNDLE, "prop", "RuntimeAnimatorController", function(controller)
  if controller == nil then
    LogWarningLua("demo.clipfx: the prop's controller did not load")
    return
  end
  animator:SetruntimeAnimatorController(controller)
  LogLua("demo.clipfx: prop animator playing, bob and sway at their exit times")
end)
table.insert(onShow, function()
  retry:Play()
  LogLua("demo.clipfx: prop replayed from its first state")
end)

-- A label over the marker, in the world, turned to the camera.
local facing = Camera:Getmain():Gettransform():Getrotation()
local label, labelT = copyUnder(marker:Gettransform(), "Label")
label:GetComponent("MeshRenderer"):Setenabled(false)
labelT:SetlocalPosition(Vector3(0, 330, 0))
labelT:Setrotation(facing)
local text = label:AddComponent("TextMesh")
text:Settext("Marker")
text:SetfontSize(48)
text:SetcharacterSize(10)
text:Setanchor(TextAnchor.MiddleCenter)
text:Setcolor(Vector3(1, 0.95, 0.2))
table.insert(effects, label)
label:SetActive(false)

-- A banner beside the marker: a skinned strip whose upper half hangs on the bone "Tip", which the controller
-- "banner" swings to and fro.
local banner, bannerT = copyUnder(marker:Gettransform(), "Banner")
bannerT:SetlocalPosition(Vector3(-110, 0, 0))
bannerT:SetlocalScale(Vector3(40, 40, 40))
bannerT:Setrotation(facing)
local cube = banner:GetComponent("MeshRenderer")
cube:Setenabled(false)
local tip, tipT = copyUnder(bannerT, "Tip")
tip:GetComponent("MeshRenderer"):Setenabled(false)
tipT:SetlocalPosition(Vector3(0, 1.5, 0))
local cloth = cube:Getmaterial()
cloth:Setcolor(Vector3(0.2, 0.95, 0.55))
local skin = banner:AddComponent("SkinnedMeshRenderer")
skin:SetsharedMaterial(cloth)
skin:Setbones({ bannerT, tipT })
skin:SetrootBone(bannerT)
local waving = banner:AddComponent("Animator")
table.insert(effects, banner)
banner:SetActive(false)
rm:LoadAsset(BANNER_BUNDLE, "banner", "Mesh", function(mesh)
  if mesh == nil then
    LogWarningLua("demo.clipfx: the banner's mesh did not load")
    return
  end
  skin:SetsharedMesh(mesh)
  rm:LoadAsset(CONTROLLER_BUNDLE, "banner", "RuntimeAnimatorController", function(controller)
    if controller == nil then
      LogWarningLua("demo.clipfx: the banner's controller did not load")
      return
    end
    waving:SetruntimeAnimatorController(controller)
    LogLua("demo.clipfx: banner waving, " .. mesh:GetvertexCount() .. " vertices on two bones")
  end)
end)

return clipfx
