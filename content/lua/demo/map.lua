-- demo.map: the sample map 2001 under the map camera. InitMap puts the tile loader on the scene's "Map/Background";
-- the map loads on the next frame (the loader finds its scene objects on its first frame). Once it is in, the
-- camera follows the scene's "Hero" (demo.walk walks it by clicks and the stick), so tiles stream in and out as the
-- view moves; the camera keeps the view inside the map at its edges, and the screen shakes now and then.
local M = {}

local MAP_ID = 2001

-- Every eight seconds the screen shakes (the curves are on the scene's "ShakeFx").
local function shakeNowAndThen(shake)
  local step = 0
  LuaLooper:GetInstance():FrameScheduleAlways(function()
    step = step + 1
    if step % 240 == 120 then
      shake:SetShake(true)
      shake:Setenabled(false)
      shake:Setenabled(true)
    end
  end, 1, 0, false)
end

-- The far background draws with the sample's background shader, which scrolls and turns the picture by the
-- "_speed" and "_rot" that the map's region file gives it.
local SHADERS = "assets/artshader/shader.vessarn"
local function backgroundShader()
  local bg = GameObject:Find("Map/Background/bg")
  local renderer = bg ~= nil and bg:GetComponent("MeshRenderer") or nil
  if renderer == nil then
    return
  end
  ResourceManager:GetInstance():LoadAsset(SHADERS, "MapBackground", "Shader", function(shader)
    if shader == nil then
      LogWarningLua("demo.map: no background shader in " .. SHADERS)
      return
    end
    renderer:Getmaterial():Setshader(shader)
    LogLua("demo.map: the far background scrolls and turns")
  end)
end

function M.start()
  if GameObject:Find("Map") == nil then
    LogLua("demo.map: this scene has no map")
    return
  end
  backgroundShader()
  local map = MapManager:GetInstance()
  map:InitMap()
  local hero = GameObject:Find("Hero")
  local camera = GlobalObject:GetInstance():GetCameraCtrl()
  LuaLooper:GetInstance():FrameScheduleOnce(function()
    map:LoadMap(MAP_ID, 0, 0, function(progress)
      if progress < 1 then
        return
      end
      LogLua("demo.map: map " .. map:GetMapID() .. " loaded, " .. map:GetMapWidth() .. " x " .. map:GetMapHeight())
      if hero ~= nil and camera ~= nil then
        camera:SetFollowObject(hero)
        local fx = GameObject:Find("ShakeFx")
        if fx ~= nil then
          shakeNowAndThen(fx:GetComponent("ShakeScreen"))
        end
      end
    end)
  end, 1, false)
end

return M
