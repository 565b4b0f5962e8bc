<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.10" name="tiles" tilewidth="32" tileheight="32" tilecount="260" columns="26">
 <image source="tiles.png" width="832" height="320"/>
</tileset>
