-- demo.effects: the device's effect level and the showcase camera's quality data load, the showcase camera runs
-- its image-effect chain, and the map's water mirrors what stands above it. The demo steps through the four levels,
-- one every four seconds, so each level shows what its record turns on. The showcase is a screen of its own: its
-- button on the screens bar turns the showcase camera on over the whole view, and closing the screen turns it off.
local CAMERA_ROOT = "assets/camera/"
local CAMERA = "showcase"
local SHADERS = "assets/artshader/shader_avatar.vessarn"

local showcaseCamera = GameObject:Find("ShowcaseCamera")
showcaseCamera = showcaseCamera ~= nil and showcaseCamera:GetComponent("Camera") or nil
if showcaseCamera ~= nil then
  local showcase = {}
  -- While the showcase shows, a finger dragged across it turns the crowd (all of it stands under the game
  -- manager), the mouse wheel or a pinch zooms the camera in and out, and the phone's tilt turns its anchor.
  local display = nil
  -- A clear sheet over the whole view, behind the bar and the stick, so that a tap on the showcase does not walk the
  -- hero on the map behind it.
  local sheet = nil
  local function showSheet(on)
    if sheet == nil and on then
      local canvas = GameObject:FindWithTag("MainCanvas")
      local mainUI = canvas ~= nil and canvas:GetComponent("RectTransform"):Find("MainUI") or nil
      if mainUI == nil then
        return
      end
      sheet = Object:Instantiate(require("demo.uirect").blank(mainUI))
      sheet:Setname("ShowcaseSheet")
      local rect = sheet:GetComponent("RectTransform")
      rect:SetParent(mainUI:Getparent(), false)
      rect:SetAsFirstSibling()
      sheet:AddComponent("Image"):SetAlpha(0)
    end
    if sheet ~= nil then
      sheet:SetActive(on)
    end
  end
  function showcase.show()
    showcaseCamera:Setrect(Rect(0, 0, 1, 1))
    showcaseCamera:Setenabled(true)
    showSheet(true)
    local model = GameObject:Find("GameManager")
    if display == nil and model ~= nil then
      display = model:AddComponent("AdvDisplayImporter")
    end
    if display ~= nil then
      display:Setenabled(true)
      display:EnableGyroAndGestrue(0.3, 8)
    end
    LogLua("demo.effects: showcase shown")
  end
  function showcase.hide()
    showcaseCamera:Setenabled(false)
    showSheet(false)
    if display ~= nil then
      display:Setenabled(false)
    end
  end
  require("demo.screens").register("showcase", "Showcase", showcase)
end

local mgr = PostProccessingMgr:GetInstance()
if mgr == nil then
  LogWarningLua("demo.effects: no effect manager, no effects")
  return
end
mgr:LoadPostProccessingMaterial()

local level = 0
local ctrl = nil

local function showLevel()
  mgr:LoadPostProccessingData(CAMERA_ROOT, CAMERA, CAMERA, function()
    if ctrl ~= nil then
      -- Switching the controller off and on again reads the quality data of the new level.
      ctrl:Setenabled(false)
      ctrl:Setenabled(true)
    end
    LogLua("demo.effects: effect level " .. tostring(level + 1))
  end, level)
end

mgr:LoadPostProccessingData(CAMERA_ROOT, CAMERA, CAMERA, function()
  local cam = GameObject:Find("ShowcaseCamera")
  if cam ~= nil then
    ctrl = cam:AddComponent("PostProcessingCtrl")
  else
    LogWarningLua("demo.effects: no ShowcaseCamera in the scene")
  end
  local water = GameObject:Find("WaterPlane")
  if water ~= nil then
    ResourceManager:GetInstance():LoadAsset(SHADERS, "Water", "Shader", function(shader)
      local renderer = water:GetComponent("MeshRenderer")
      if shader ~= nil and renderer ~= nil then
        renderer:Getmaterial():Setshader(shader)
      end
      water:AddComponent("WaterCtrl")
      LogLua("demo.effects: the water reflects")
    end)
  end
  LogLua("demo.effects: showcase camera running at level 1")
  LuaLooper:GetInstance():ScheduleAlways(function()
    level = (level + 1) % 4
    showLevel()
  end, 4, 4, false)
end, level)
