-- demo.showcase: beside the hero, a showcase stand that keeps turning, with a tail of four
-- spring bones swinging from its side, drawn as a line through the bones; every three seconds a pick-up flies
-- from the hero to the bag above it, and a lightning chain flickers between the bag and the stand. The objects
-- come from the template "showcase" of assets/art/showcase.vessarn.
local BUNDLE = "assets/art/showcase.vessarn"

local hero = GameObject:Find("Hero")
if hero == nil then
  LogLua("demo.showcase: this scene has no hero, no showcase")
  return
end

-- The stand's outline: a box 28 wide and 70 tall in its own space, so that its turn shows.
local function outline(line)
  local w, h = 14, 70
  local p = {
    Vector3(-w, 0, -w), Vector3(w, 0, -w), Vector3(w, 0, w), Vector3(-w, 0, w), Vector3(-w, 0, -w),
    Vector3(-w, h, -w), Vector3(w, h, -w), Vector3(w, 0, -w), Vector3(w, h, -w), Vector3(w, h, w),
    Vector3(w, 0, w), Vector3(w, h, w), Vector3(-w, h, w), Vector3(-w, 0, w), Vector3(-w, h, w), Vector3(-w, h, -w),
  }
  line:SetpositionCount(#p)
  for i, v in ipairs(p) do
    line:SetPosition(i - 1, v)
  end
end

local function build(template)
  local root = Object:Instantiate(template)
  local rootT = root:Gettransform()
  rootT:SetParent(hero:Gettransform(), false)
  root:SetActive(true)

  local standT = rootT:Find("Stand")
  local stand = standT:GetgameObject()
  outline(stand:GetComponent("LineRenderer"))
  local tailRoot = standT:Find("TailRoot")
  local bones = stand:AddComponent("DynamicBoneCtrlMono")
  bones:AddChain(tailRoot, 0, 0.06, 0.5)
  local points = { tailRoot:GetgameObject() }
  local t = tailRoot
  for i = 1, 4 do
    t = t:Find("Tail" .. i)
    points[#points + 1] = t:GetgameObject()
  end
  rootT:Find("TailLine"):GetgameObject():GetComponent("DynamicLineDrawer"):SetLinePoints(points)

  -- It turns one way for two seconds and back for two, so the tail swings out and over.
  local spin, elapsed = 5, 0
  LuaLooper:GetInstance():ScheduleAlways(function(dt)
    elapsed = elapsed + dt
    if elapsed >= 2 then
      elapsed = 0
      spin = -spin
    end
    standT:Rotate(Vector3(0, spin, 0))
  end, 0.02, 0, false)
  LogLua("demo.showcase: showcase turning, spring-bone tail of 4 bones")

  local bag = rootT:Find("Bag"):GetgameObject()
  local lightning = rootT:Find("Lightning"):GetgameObject():GetComponent("ChainLightning")
  LuaLooper:GetInstance():ScheduleAlways(function()
    lightning:DrawLightning(bag:Gettransform():Getposition(), standT:Getposition())
  end, 0.08, 0, false)

  local pickupTemplate = rootT:Find("PickUp"):GetgameObject()
  local arrived = 0
  local function launch()
    local pickup = Object:Instantiate(pickupTemplate)
    pickup:Gettransform():SetParent(rootT, false)
    pickup:SetActive(true)
    pickup:AddComponent("PickUpFollowEffect"):SetParams(bag, function()
      arrived = arrived + 1
      if arrived <= 2 then
        LogLua("demo.showcase: a pick-up reached the bag")
      end
    end, 500, 1.2, 0.4)
  end
  launch()
  LuaLooper:GetInstance():ScheduleAlways(launch, 3, 3, false)
  LogLua("demo.showcase: pick-ups flying to the bag, lightning striking")
end

ResourceManager:GetInstance():LoadAsset(BUNDLE, "showcase", "GameObject", function(template)
  if template == nil then
    LogWarningLua("demo.showcase: the showcase template did not load")
    return
  end
  build(template)
end)
